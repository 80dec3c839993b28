namespace Sideways.Engine;

/// <summary>Anything the renderer or the UI can sample: a picture in memory or a camera's target.</summary>
public abstract class Texture
{
    public abstract int width { get; }
    public abstract int height { get; }
    public string name = "";
    /// <summary>Backend handle; opaque to the engine.</summary>
    public object BackendHandle;
}

/// <summary>
/// A picture a camera draws into (the minimap, a mirror). The backend creates the GPU target the
/// first time a camera renders into it and recreates it when the size changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    int w, h;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        w = width; h = height;
    }

    public override int width => w;
    public override int height => h;
    /// <summary>Bumped when the size changes or the target is released.</summary>
    public int Version { get; private set; }
    /// <summary>Set by the backend once a camera has drawn into it at least once.</summary>
    public bool IsCreated { get; internal set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        if (width == w && height == h) return;
        w = width; h = height; Version++;
    }

    /// <summary>Drops the GPU target; it is made again when next drawn into.</summary>
    public void Release() { Version++; IsCreated = false; }
}
