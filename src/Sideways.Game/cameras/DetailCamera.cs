using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The point on a car part the detail camera looks at.</summary>
public class TargetValues : Behaviour
{
    public Vector3 tempPos;

    /// <summary>Keeps <see cref="tempPos"/> on the part as the car turns on its podium.</summary>
    public bool followObject = true;

    protected override void LateUpdate()
    {
        if (followObject) tempPos = transform.position;
    }
}

/// <summary>Turns the camera smoothly towards the part it was last pointed at.</summary>
public class SmoothFollow : Behaviour
{
    public Transform mainTarget;
    public Transform newTarget;
    public float rotationSpeed = 5f;
    public float moveSpeed = 5f;

    protected override void Update()
    {
        if (!newTarget) return;
        var values = newTarget.GetComponent<TargetValues>();
        var look = values ? values.tempPos : newTarget.position;
        var to = look - transform.position;
        if (to.LengthSquared() < 1e-8f) return;
        transform.rotation = Quaternion.Slerp(transform.rotation, Rot.LookRotation(to), Mathf.Clamp01(rotationSpeed * Time.deltaTime));
    }
}

/// <summary>Walks the camera along the navigation graph towards its target.</summary>
public class CameraMover : Behaviour
{
    public NavAgent agent;
    public Transform target;

    protected override void Update()
    {
        if (agent && target) agent.destination = target.position;
    }
}

/// <summary>The detail buttons: which part of the car the detail camera looks at.</summary>
public class TargetChanger : Behaviour
{
    public Transform Tyre, Headlight, Spoiler, Plate, MainCar;

    public void TyreBtn() => LookAtPart(Tyre);
    public void HeadlightBtn() => LookAtPart(Headlight);
    public void SpoilerBtn() => LookAtPart(Spoiler);
    public void PlateBtn() => LookAtPart(Plate);

    /// <summary>Back to the whole car; the camera starts moving again two seconds later.</summary>
    public void MainCarBtn()
    {
        var follow = GetComponent<SmoothFollow>();
        if (follow) follow.newTarget = MainCar;
        CancelInvoke(nameof(BackToMoving));
        Invoke(nameof(BackToMoving), 2f);
    }

    public void BackToMoving()
    {
        var mover = GetComponent<CameraMover>();
        var follow = GetComponent<SmoothFollow>();
        if (mover) mover.enabled = true;
        if (follow) follow.enabled = false;
    }

    void LookAtPart(Transform part)
    {
        CancelInvoke(nameof(BackToMoving));
        var mover = GetComponent<CameraMover>();
        var follow = GetComponent<SmoothFollow>();
        if (mover) mover.enabled = false;
        if (follow)
        {
            follow.enabled = true;
            follow.newTarget = part;
        }
    }
}
