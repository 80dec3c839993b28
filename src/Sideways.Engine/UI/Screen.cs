namespace Sideways.Engine;

/// <summary>The window's size in pixels. The desktop backend sets it every frame; headless runs keep 1280×720.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public static void ResetSize() => SetSize(DefaultWidth, DefaultHeight);
}
