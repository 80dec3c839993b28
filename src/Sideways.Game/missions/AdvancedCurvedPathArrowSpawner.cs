/*
 * Start launches a coroutine that copies the waypoint positions, takes arrow places from
 * CurvePath.Arrows and creates one arrow per frame. Until the last is made spawnedArrows stays
 * null, so Placed is false, Arrows is empty and Update returns at once. After that Update switches
 * arrows on and off by distance to the main camera and sets their alpha through the materials in
 * fades, which shares its indexes with spawnedArrows.
 */
using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The arrow trail of a course: arrows laid along a smooth curve through the waypoints, one per
/// frame, shown only near the camera and fading out with distance.
/// </summary>
public sealed class AdvancedCurvedPathArrowSpawner : Behaviour
{
    public Transform[] waypoints = Array.Empty<Transform>();
    public GameObject arrowTemplate;
    public float spacing = 2f;
    public bool fadeArrows = true;
    public float fadeStartDistance = 10f;
    public float fadeEndDistance = 20f;
    public float DesiredView = 60f;
    public float curveTension = 0.5f;
    GameObject[] spawnedArrows;
    Material[] fades;

    public IReadOnlyList<GameObject> Arrows => spawnedArrows ?? Array.Empty<GameObject>();
    public bool Placed => spawnedArrows != null;

    protected override void Start()
    {
        if (waypoints == null || waypoints.Length < 2)
        {
            Log.Warn("At least 2 waypoints are required.");
            return;
        }
        StartCoroutine(Place());
    }

    IEnumerator Place()
    {
        var points = new Vector3[waypoints.Length];
        // Positions are read once, so moving a waypoint later does not move the trail; a missing
        // waypoint counts as the world origin.
        for (int i = 0; i < points.Length; i++) points[i] = waypoints[i] ? waypoints[i].position : Vector3.Zero;
        var made = new List<GameObject>();
        var materials = new List<Material>();
        foreach (var (p, dir) in CurvePath.Arrows(points, spacing, curveTension))
        {
            // CurvePath gives a zero direction where the tangent is too short to normalise, and
            // that has no heading to look along.
            var rotation = dir == Vector3.Zero ? Quaternion.Identity : Rot.LookRotation(dir, Vec.Up);
            var arrow = arrowTemplate ? Instantiate(arrowTemplate, p + Vec.Up * 0.1f, rotation, transform) : new GameObject("Arrow");
            if (!arrowTemplate) arrow.transform.SetParent(transform, true);
            arrow.name = "Arrow" + made.Count;
            made.Add(arrow);
            materials.Add(FadeMaterial(arrow));
            yield return null;
        }
        // Both arrays are set in one step after the loop, so Update never finds arrows without
        // their materials.
        fades = materials.ToArray();
        spawnedArrows = made.ToArray();
    }

    static Material FadeMaterial(GameObject arrow)
    {
        // A null result is still added to the list, which keeps materials and arrows aligned.
        if (arrow.transform.childCount == 0) return null;
        var r = arrow.transform.GetChild(0).GetComponent<Renderer>();
        return r ? r.materialInstance : null;
    }

    protected override void Update()
    {
        if (spawnedArrows == null) return;
        var cam = Camera.main;
        var eye = cam ? cam.transform.position : Vector3.Zero;
        // With the defaults this is 20 + 60 = 80 units.
        float range = fadeEndDistance + DesiredView;
        for (int i = 0; i < spawnedArrows.Length; i++)
        {
            var arrow = spawnedArrows[i];
            if (!arrow) continue;
            bool near = Vector3.Distance(arrow.transform.position, eye) <= range;
            if (arrow.activeSelf != near) arrow.SetActive(near);
            var m = fades[i];
            if (!near || !fadeArrows || m == null || arrow.transform.childCount == 0) continue;
            float d = Vector3.Distance(eye, arrow.transform.GetChild(0).position);
            var c = m.color;
            // With the defaults, d = 15 gives Fade 0.5 and alpha 0.5; from 20 on alpha is 0.
            m.color = new Color(c.r, c.g, c.b, 1f - Fade(d, fadeStartDistance, fadeEndDistance));
        }
    }

    /// <summary>0 (opaque) up to <paramref name="start"/>, 1 (gone) from <paramref name="end"/>.</summary>
    public static float Fade(float distance, float start, float end)
        => end == start ? 0f : Mathf.Clamp01((distance - start) / (end - start));
}
