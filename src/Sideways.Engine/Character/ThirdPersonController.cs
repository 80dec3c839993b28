using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A walking, running and jumping character on a capsule: a physics body that stays upright, moved
/// in the direction of the move input as seen from the camera. The game sets <see cref="moveInput"/>
/// (an on-screen stick); the keyboard (WASD or arrows, Shift to run, Space to jump) adds to it.
/// Drives the animator's "Forward", "Turn", "OnGround" and "Jump" parameters.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public float walkSpeed = 2f;
    public float runSpeed = 5.5f;
    /// <summary>Upward speed of a jump, metres per second.</summary>
    public float jumpSpeed = 5f;
    /// <summary>Degrees per second the body turns towards where it walks.</summary>
    public float turnSpeed = 600f;
    /// <summary>How quickly the walking speed follows the input on the ground, m/s².</summary>
    public float groundAcceleration = 30f;
    /// <summary>Share of the ground acceleration left in the air.</summary>
    public float airControl = 0.25f;
    public float height = 1.8f;
    public float radius = 0.3f;
    /// <summary>How far below the feet the ground still counts as under them.</summary>
    public float groundCheckDistance = 0.15f;
    /// <summary>What counts as ground.</summary>
    public LayerMask groundMask = Physics.DefaultRaycastLayers;
    /// <summary>Input is taken relative to this view; the follow camera of this character, else the main camera.</summary>
    public Transform cameraTransform;
    /// <summary>Move input from the game, x right and y forward, up to length 1.</summary>
    public Vector2 moveInput;
    /// <summary>Run instead of walk.</summary>
    public bool runInput;
    /// <summary>Read WASD, arrows, Shift and Space as well.</summary>
    public bool useKeyboard = true;
    /// <summary>While false the character stands still (a cut-scene, a hand-over).</summary>
    public bool canMove = true;
    /// <summary>The animator to drive; found on the object or below it when unset.</summary>
    public Animator animator;
    /// <summary>Body models below the character, one shown at a time.</summary>
    public GameObject[] bodies = Array.Empty<GameObject>();
    /// <summary>The skeleton description of each body, by the same index.</summary>
    public Avatar[] avatars = Array.Empty<Avatar>();
    public int currentBody;

    [NonSerialized] Rigidbody body;
    [NonSerialized] CapsuleCollider capsule;
    [NonSerialized] bool grounded;
    [NonSerialized] bool jumpQueued;
    [NonSerialized] float jumpCooldown;
    [NonSerialized] Vector2 keyMove;
    [NonSerialized] bool keyRun;
    [NonSerialized] float turnAmount;
    [NonSerialized] Vector3 groundNormal = Vec.Up;
    [NonSerialized] RaycastHit[] hits;

    public bool isGrounded => grounded;
    public Vector3 velocity => body != null ? body.velocity : Vector3.Zero;
    public Rigidbody Body => body;
    /// <summary>The skeleton description of the body shown now.</summary>
    public Avatar avatar => currentBody >= 0 && currentBody < (avatars?.Length ?? 0) ? avatars[currentBody] : null;

    protected internal override void Awake()
    {
        hits = new RaycastHit[8];
        capsule = GetComponent<CapsuleCollider>();
        if (capsule == null)
        {
            capsule = gameObject.AddComponent<CapsuleCollider>();
            capsule.height = height;
            capsule.radius = radius;
            capsule.center = new Vector3(0f, height * 0.5f, 0f);
        }
        // Sliding along walls rather than sticking to them; walking speed is set directly.
        capsule.sharedMaterial = new PhysicMaterial("Character") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        if (body.mass == 1f) body.mass = 70f;
        if (animator == null) animator = GetComponentInChildren<Animator>(true);
    }

    protected internal override void Start()
    {
        if ((bodies?.Length ?? 0) > 0) SetBody(currentBody);
    }

    /// <summary>Sets this frame's move input from the game (kept until changed).</summary>
    public void SetInput(Vector2 move, bool run = false)
    {
        moveInput = move;
        runInput = run;
    }

    /// <summary>Jumps at the next physics step if standing on the ground.</summary>
    public void Jump() => jumpQueued = true;

    /// <summary>Shows body <paramref name="index"/> only.</summary>
    public void SetBody(int index)
    {
        if (bodies == null || bodies.Length == 0) return;
        index = Math.Clamp(index, 0, bodies.Length - 1);
        for (int i = 0; i < bodies.Length; i++)
            if (bodies[i] != null) bodies[i].SetActive(i == index);
        currentBody = index;
        if (animator != null && index < (avatars?.Length ?? 0)) animator.avatar = avatars[index];
    }

    /// <summary>The transform playing <paramref name="bone"/> in the body shown now.</summary>
    public Transform GetBone(string bone)
    {
        var a = avatar;
        if (a == null || bodies == null || currentBody >= bodies.Length || bodies[currentBody] == null) return null;
        return a.FindBone(bodies[currentBody].transform, bone);
    }

    protected internal override void Update()
    {
        if (!useKeyboard) { keyMove = Vector2.Zero; keyRun = false; return; }
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) x += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) x -= 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) y += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) y -= 1f;
        keyMove = new Vector2(x, y);
        keyRun = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Space)) jumpQueued = true;
    }

    /// <summary>The direction on the ground the current input asks for, length 0..1.</summary>
    public Vector3 DesiredDirection()
    {
        Vector2 input = moveInput + keyMove;
        float m = input.Length();
        if (m < 1e-3f) return Vector3.Zero;
        if (m > 1f) input /= m;
        Vector3 f = Vec.Forward, r = Vec.Right;
        var cam = ViewTransform();
        if (cam != null)
        {
            f = Flat(cam.forward);
            // Looking straight down, the view's up is where forward is on the screen.
            if (f == Vector3.Zero) f = Flat(cam.up);
            r = new Vector3(f.Z, 0f, -f.X);
        }
        return f * input.Y + r * input.X;
    }

    Transform ViewTransform()
    {
        if (cameraTransform != null) return cameraTransform;
        var follow = ThirdPersonCamera.Following(transform);
        if (follow != null) return follow.transform;
        var main = Camera.main;
        return main != null ? main.transform : null;
    }

    protected internal override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.deltaTime;
        jumpCooldown -= dt;
        CheckGround();
        Vector3 dir = canMove ? DesiredDirection() : Vector3.Zero;
        bool run = runInput || keyRun;
        float speed = (run ? runSpeed : walkSpeed) * dir.Length();
        Vector3 want = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) * speed : Vector3.Zero;
        if (grounded && want != Vector3.Zero)
        {
            // Walk along the slope, not into it.
            want = Vec.ProjectOnPlane(want, groundNormal);
            if (want.LengthSquared() > 1e-8f) want = Vector3.Normalize(want) * speed;
        }

        Vector3 v = body.velocity;
        Vector3 flat = new(v.X, 0f, v.Z);
        Vector3 wantFlat = new(want.X, 0f, want.Z);
        float accel = groundAcceleration * (grounded ? 1f : airControl);
        flat = Vec.MoveTowards(flat, wantFlat, accel * dt);
        float vy = v.Y;
        if (grounded && want != Vector3.Zero && want.Y < 0f && vy > want.Y) vy = want.Y;
        if (jumpQueued && grounded && canMove && jumpCooldown <= 0f)
        {
            vy = jumpSpeed;
            grounded = false;
            jumpCooldown = 0.3f;
        }
        jumpQueued = false;
        body.velocity = new Vector3(flat.X, vy, flat.Z);

        turnAmount = 0f;
        if (wantFlat.LengthSquared() > 1e-6f)
        {
            var current = transform.rotation;
            var target = Rot.LookRotation(wantFlat);
            float before = Vec.SignedAngle(Flat(current.Rotate(Vec.Forward)), wantFlat, Vec.Up);
            var next = Rot.RotateTowards(current, target, turnSpeed * dt);
            body.MoveRotation(next);
            turnAmount = Mathf.Clamp(before / 90f, -1f, 1f);
        }
        Animate(flat.Length(), vy);
    }

    void CheckGround()
    {
        bool was = grounded;
        grounded = false;
        groundNormal = Vec.Up;
        if (jumpCooldown > 0.1f) return;
        Vector3 feet = transform.position;
        float reach = radius + groundCheckDistance;
        float best = float.PositiveInfinity;
        // The centre and four points round the foot, so a ledge under one side still holds.
        for (int k = 0; k < 5; k++)
        {
            Vector3 off = k switch
            {
                1 => new Vector3(radius * 0.7f, 0, 0),
                2 => new Vector3(-radius * 0.7f, 0, 0),
                3 => new Vector3(0, 0, radius * 0.7f),
                4 => new Vector3(0, 0, -radius * 0.7f),
                _ => Vector3.Zero,
            };
            Vector3 origin = feet + off + Vec.Up * radius;
            int n = Physics.RaycastNonAlloc(origin, Vec.Down, hits, reach, QueryFilter.Solid(groundMask).Ignoring(body));
            for (int i = 0; i < n; i++)
            {
                var h = hits[i];
                if (h.normal.Y < 0.5f) continue;
                if (h.distance < best) { best = h.distance; groundNormal = h.normal; }
            }
        }
        grounded = best < float.PositiveInfinity;
        // Coming down on the ground ends the fall at once, no bounce.
        if (grounded && !was && body.velocity.Y < 0f) body.velocity = new Vector3(body.velocity.X, 0f, body.velocity.Z);
    }

    void Animate(float horizontalSpeed, float verticalSpeed)
    {
        if (animator == null) return;
        animator.SetFloat("Forward", runSpeed > 0f ? Mathf.Clamp01(horizontalSpeed / runSpeed) : 0f);
        animator.SetFloat("Turn", turnAmount);
        animator.SetBool("OnGround", grounded);
        animator.SetFloat("Jump", grounded ? 0f : verticalSpeed);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float m = v.Length();
        return m > 1e-4f ? v / m : Vector3.Zero;
    }
}
