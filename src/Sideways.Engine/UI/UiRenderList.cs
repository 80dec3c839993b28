using System.Numerics;

namespace Sideways.Engine;

public enum UiCommandKind : byte { Rect, Sprite, Text, PushClip, PopClip, RadialSprite, Focus }

/// <summary>
/// One thing for the backend to draw, in window pixels (top-left origin, y down).
/// Rect: a filled rectangle of <see cref="color"/>. Sprite: <see cref="texture"/>'s <see cref="uv"/>
/// pixel rectangle (top-left origin; a negative width means mirrored) stretched over <see cref="rect"/>.
/// RadialSprite: like Sprite (or a plain colour when texture is null) showing only a pie of
/// <see cref="fillAmount"/> per <see cref="fillMethod"/>, <see cref="fillOrigin"/> and
/// <see cref="clockwise"/>. Text: one already laid-out line drawn from the rect's top left.
/// PushClip: draw only inside rect (already intersected with the outer clips) until the matching
/// PopClip, whose rect is the clip that applies again (the whole window when none is left).
/// Focus: the keyboard focus mark, an outline <see cref="fontSize"/> pixels thick round rect, drawn last.
/// <see cref="rotationDegrees"/> turns the quad clockwise on screen about the rect's centre.
/// </summary>
public struct UiCommand
{
    public UiCommandKind kind;
    public Rect rect;
    /// <summary>Colour with the canvas groups' alpha already multiplied in.</summary>
    public Color color;
    /// <summary>A Texture2D for sprites; a RawImage may show any texture (a camera's RenderTexture too).</summary>
    public Texture texture;
    public Rect uv;
    public string text;
    public float fontSize;
    public TextAnchor alignment;
    public bool bold;
    public float fillAmount;
    public int fillOrigin;
    public bool clockwise;
    public float rotationDegrees;
    public Image.FillMethod fillMethod;
}

/// <summary>What the UI wants drawn this frame, rebuilt after the late updates; the backend draws it in order.</summary>
public static class UiRenderList
{
    public static readonly List<UiCommand> Commands = new(1024);

    /// <summary>Rebuilds <see cref="Commands"/> from the active canvases (the event system does this every frame).</summary>
    public static void Build()
    {
        UiTree.Build();
        Commands.Clear();
        var nodes = UiTree.Nodes;
        var window = new Rect(0, 0, Screen.width, Screen.height);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            switch (n.kind)
            {
                case UiNodeKind.Graphic:
                    if (!n.drawn || n.alpha <= 0f || !n.graphic) continue;
                    try { n.graphic.Emit(in n, Commands); }
                    catch (Exception e) { Runtime.Report(n.graphic, "Emit", e); }
                    break;
                case UiNodeKind.PushClip:
                    Commands.Add(new UiCommand { kind = UiCommandKind.PushClip, rect = n.clip, color = Color.white });
                    break;
                case UiNodeKind.PopClip:
                    Commands.Add(new UiCommand { kind = UiCommandKind.PopClip, rect = n.hasClip ? n.clip : window, color = Color.white });
                    break;
            }
        }
        UiFocus.EmitMark(Commands);
    }

    /// <summary>
    /// Adds a quad for a rectangle in a node's local space: its centre goes through the matrix, its
    /// size is scaled by the matrix's axes, rotation and mirroring are read off them. Returns false
    /// (and adds nothing) when it falls outside the clip or the window.
    /// </summary>
    internal static bool AddQuad(List<UiCommand> into, in UiNode n, Rect local, ref UiCommand cmd)
    {
        var m = n.toWindow;
        var centre = Vector2.Transform(local.center, m);
        float ax = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), ay = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float w = local.width * ax, h = local.height * ay;
        if (w <= 0f || h <= 0f) return false;
        // Local +y is up and the window's is down, so an unmirrored matrix has a negative determinant.
        // A mirrored one is drawn as a horizontally flipped texture turned by the rest of the matrix.
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0f;
        if (mirrored) { cmd.uv.x += cmd.uv.width; cmd.uv.width = -cmd.uv.width; }
        float sign = mirrored ? -1f : 1f;
        float rot = MathF.Atan2(sign * m.M12, sign * m.M11) * (180f / MathF.PI);
        if (MathF.Abs(rot) < 1e-3f) rot = 0f;
        var r = new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
        var reach = r;
        if (rot != 0f)
        {
            float half = MathF.Sqrt(w * w + h * h) / 2f;
            reach = new Rect(centre.X - half, centre.Y - half, half * 2f, half * 2f);
        }
        if (n.hasClip && !reach.Overlaps(n.clip)) return false;
        if (!reach.Overlaps(new Rect(0, 0, Screen.width, Screen.height))) return false;
        cmd.rect = r;
        cmd.rotationDegrees = rot;
        into.Add(cmd);
        return true;
    }
}
