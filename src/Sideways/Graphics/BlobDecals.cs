using System.Numerics;
using Raylib_cs;
using Sideways.Engine;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Blob shadows for the cheapest level: a soft dark disc on whatever lies under each caster,
/// blended over the opaque world. Only the pixels under a disc pay for it, where a blob loop in
/// the lit shader costs every pixel of the screen.
/// </summary>
internal sealed class BlobDecals : IDisposable
{
    /// <summary>How far below a caster its shadow still falls, and fades out over.</summary>
    const float Reach = 3f, Fade = 2.5f;
    /// <summary>Raised off the ground so the disc wins the depth test against it.</summary>
    const float Lift = 0.03f;

    readonly ShaderProgram program = new("blob shadows", Shaders.EffectVertex, Shaders.BlobFragment);
    readonly int viewProj;
    readonly EffectBatch batch = new(64);

    public BlobDecals()
    {
        viewProj = program.Loc("matViewProj");
    }

    /// <param name="blobs">x, bottom y, z, radius of each caster.</param>
    public void Draw(Vector4[] blobs, int count, float strength, RenderState state)
    {
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = blobs[i];
            // The ground under the caster: a jumping player's shadow stays on the road.
            var from = new Vector3(b.X, b.Y + 0.05f, b.Z);
            if (!Physics.Raycast(from, Vec.Down, out var hit, Reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            float drop = MathF.Max(0f, b.Y - hit.point.Y);
            float a = strength * (1f - Math.Clamp(drop / Fade, 0f, 1f));
            if (a <= 0.01f) continue;
            float y = hit.point.Y + Lift, r = b.W;
            var c = new Vector4(0f, 0f, 0f, a);
            batch.Quad(new Vector3(b.X - r, y, b.Z - r), new Vector3(b.X - r, y, b.Z + r), new Vector3(b.X + r, y, b.Z + r), new Vector3(b.X + r, y, b.Z - r), c);
        }
        if (batch.QuadCount == 0) return;
        program.Use();
        ShaderProgram.Set(viewProj, state.viewProj);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        state.SetBlend(BlendMode.Alpha);
        state.NoCulling();
        batch.Flush();
        state.drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    public void Dispose()
    {
        program.Dispose();
        batch.Dispose();
    }
}
