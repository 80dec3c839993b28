/*
 * Builds the set of materials that the city is drawn with and paints their textures pixel by
 * pixel. The constructor fills the slots once, and the indexer hands them out by slot number. The
 * texture methods all draw their variation from Rand, a hash of pixel or cell position and a seed,
 * so the same textures come out on every run. Smooth turns that hash into soft noise that repeats
 * without a seam.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The city's materials by slot, with their small generated textures (asphalt grain, paving
/// tiles, grass, sand, concrete joints, windows and curtain walls). Most take their colour from
/// the vertices, so one material serves every building or prop of its kind.
/// </summary>
public sealed class CityLook
{
    /// <summary>
    /// These numbers index Slots. A new slot also needs a higher SlotCount and a material in the
    /// constructor, or its entry is out of range or null.
    /// </summary>
    public const int Asphalt = 0, Markings = 1, Paving = 2, Plain = 3, Facade = 4, CurtainWall = 5,
        Grass = 6, Sand = 7, Glow = 8, Water = 9, Concrete = 10, Glass = 11;
    public const int SlotCount = 12;

    /// <summary>Texture repeat lengths in metres, for the world-scaled coordinates of each surface.</summary>
    public const float AsphaltTile = 8f, PavingTile = 2f, GrassTile = 12f, SandTile = 10f, ConcreteTile = 8f;
    /// <summary>A window cell is this wide and a floor this tall; facade textures hold 4 × 4 cells.</summary>
    public const float WindowWidth = 3.2f, FloorHeight = 3.4f, FacadeTileU = WindowWidth * 4f, FacadeTileV = FloorHeight * 4f;

    public readonly Material[] Slots = new Material[SlotCount];

    public Material this[int slot] => Slots[slot];

    public CityLook()
    {
        Slots[Asphalt] = new Material("Asphalt", Color.white) { mainTexture = Noise("asphalt", 128, new Color(0.25f, 0.25f, 0.265f), 0.035f, 11, speckle: 0.02f), glossiness = 0.12f };
        Slots[Markings] = new Material("Road Markings", Color.white) { unlit = true };
        Slots[Paving] = new Material("Paving", Color.white) { mainTexture = Tiles(), glossiness = 0.1f };
        Slots[Plain] = new Material("Plain", Color.white) { glossiness = 0.2f };
        Slots[Facade] = new Material("Facade", Color.white) { mainTexture = Windows(), glossiness = 0.35f };
        Slots[CurtainWall] = new Material("Curtain Wall", Color.white) { mainTexture = Curtain(), glossiness = 0.85f, metallic = 0.4f };
        Slots[Grass] = new Material("Grass", Color.white) { mainTexture = Noise("grass", 128, new Color(0.36f, 0.52f, 0.24f), 0.06f, 23, speckle: 0.05f), glossiness = 0.05f };
        Slots[Sand] = new Material("Sand", Color.white) { mainTexture = Noise("sand", 64, new Color(0.88f, 0.8f, 0.62f), 0.03f, 37), glossiness = 0.05f };
        Slots[Glow] = new Material("Glow", Color.white) { unlit = true };
        // Unlike the other slots, the sea carries its own colour in the material; its near-white
        // texture only varies the brightness.
        Slots[Water] = new Material("Sea", new Color(0.11f, 0.36f, 0.47f)) { glossiness = 0.96f, metallic = 0.25f, mainTexture = Noise("sea", 64, new Color(0.9f, 0.95f, 1f), 0.06f, 41) };
        Slots[Concrete] = new Material("Concrete", Color.white) { mainTexture = Joints(), glossiness = 0.12f };
        Slots[Glass] = new Material("Glass", Color.white) { glossiness = 0.9f, metallic = 0.45f };
    }

    // ---- textures (built once, shared) ----

    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    /// <summary>
    /// Gives a value from 0 to 1, both included, out of the hash's low 16 bits. The first product
    /// overflows int from x = 30 on; the wrapped bits serve just as well as input to the hash.
    /// </summary>
    static float Rand(int x, int y, int seed) => (Hash((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(seed * 83492791)) & 0xFFFF) / 65535f;

    /// <summary>Smooth value noise that tiles over the texture's size.</summary>
    static float Smooth(int x, int y, int size, int cell, int seed)
    {
        // The cell must divide the size without remainder, otherwise the pattern does not meet
        // itself at the texture's edge.
        int cells = size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        // Corner indices wrap round: with size 128 and cell 16, column 8 reads column 0 again,
        // which hides the seam. Adding the cell size to the seed gives the coarse and fine layers
        // different patterns.
        float R(int a, int b) => Rand(((a % cells) + cells) % cells, ((b % cells) + cells) % cells, seed + cell);
        float top = R(x0, y0) + (R(x0 + 1, y0) - R(x0, y0)) * tx;
        float bot = R(x0, y0 + 1) + (R(x0 + 1, y0 + 1) - R(x0, y0 + 1)) * tx;
        return top + (bot - top) * ty;
    }

    static Texture2D Noise(string name, int size, Color baseColor, float amount, int seed, float speckle = 0f)
    {
        var tex = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coarse, fine and single-pixel noise; the weights add up to 1, so n stays between
                // 0 and 1.
                float n = Smooth(x, y, size, 16, seed) * 0.5f + Smooth(x, y, size, 4, seed) * 0.3f + Rand(x, y, seed) * 0.2f;
                // Dividing by the green channel makes the amount an absolute swing in green. For
                // grass, with green 0.52 and amount 0.06, k runs from about 0.885 to 1.115 and
                // green from 0.46 to 0.58. The floor of 0.05 limits the swing on very dark
                // colours.
                float k = 1f + (n - 0.5f) * 2f * amount / MathF.Max(0.05f, baseColor.g);
                if (speckle > 0 && Rand(x, y, seed + 5) < speckle) k *= 1.25f;
                tex.SetPixel(x, y, new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k));
            }
        tex.Apply();
        return tex;
    }

    static Texture2D Tiles()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "paving" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Only the first pixel row and column of a 32-pixel tile are joint, so repeated
                // textures still show joints one pixel wide.
                bool joint = x % 32 == 0 || y % 32 == 0;
                float n = 0.95f + Rand(x / 32, y / 32, 3) * 0.08f + Rand(x, y, 4) * 0.04f;
                var c = joint ? new Color(0.5f, 0.49f, 0.47f) : new Color(0.72f * n, 0.7f * n, 0.66f * n);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    static Texture2D Joints()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "concrete" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.96f + Smooth(x, y, size, 16, 9) * 0.06f + Rand(x, y, 8) * 0.03f;
                // Joints on two sides are enough, because the neighbouring repeat supplies the
                // other two.
                bool joint = x == 0 || y == 0;
                var c = joint ? new Color(0.58f, 0.58f, 0.57f) : new Color(0.68f * n, 0.68f * n, 0.66f * n);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>4 × 4 window cells over a white wall (the wall's own colour comes from the vertices); a few lit.</summary>
    static Texture2D Windows()
    {
        const int size = 256, cell = 64;
        var tex = new Texture2D(size, size) { name = "windows" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = x / cell, cy = y / cell, lx = x % cell, ly = y % cell;
                bool frame = lx >= 13 && lx < 51 && ly >= 12 && ly < 51;
                bool pane = lx >= 15 && lx < 49 && ly >= 14 && ly < 49;
                bool sill = lx >= 10 && lx < 54 && ly >= 7 && ly < 12;
                bool lintel = lx >= 12 && lx < 52 && ly >= 51 && ly < 55;
                Color col;
                // The order of these tests matters: the pane lies inside the frame's rectangle, so
                // testing the frame first would cover the glass.
                if (pane)
                {
                    // The draw depends on the cell and not the pixel, so a window is lit as a
                    // whole. The same windows are lit in each repeat of the texture.
                    bool lit = Rand(cx, cy, 17) < 0.06f;
                    bool blind = !lit && Rand(cx, cy, 31) < 0.25f;
                    // Sky caught in the glass: lighter towards the top, a soft diagonal glint.
                    float t = (ly - 14) / 35f;
                    // The band peaks where lx - 15 equals 0.8 (ly - 14) + 6 and fades to nothing 5
                    // pixels to either side, adding at most 0.12.
                    float glint = MathF.Max(0f, 1f - MathF.Abs((lx - 15) - (ly - 14) * 0.8f - 6f) / 5f) * 0.12f;
                    col = lit ? new Color(0.93f, 0.82f, 0.6f)
                        : blind && ly > 30 ? new Color(0.78f, 0.74f, 0.66f)
                        : new Color(0.22f + 0.2f * t + glint, 0.28f + 0.22f * t + glint, 0.36f + 0.24f * t + glint);
                    if (lx == 31 || lx == 32) col *= 0.55f; // the frame's middle bar
                }
                else if (frame) col = new Color(0.35f, 0.34f, 0.33f);
                else if (sill || lintel) col = new Color(0.82f, 0.81f, 0.78f);
                else col = new Color(0.97f + Rand(x, y, 3) * 0.03f, 0.97f + Rand(x, y, 3) * 0.03f, 0.97f + Rand(x, y, 3) * 0.03f);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Glass between thin mullions and floor slabs; the tint comes from the vertices.</summary>
    static Texture2D Curtain()
    {
        const int size = 128, cell = 32;
        var tex = new Texture2D(size, size) { name = "curtain" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int lx = x % cell, ly = y % cell;
                bool slab = ly < 4;
                bool mullion = lx < 2;
                // The gradient climbs over the whole texture, four floors, rather than within one
                // pane; with the noise it runs from 0.55 to just under 0.98.
                float sky = 0.55f + 0.35f * (y / (float)size) + 0.08f * Smooth(x, y, size, 32, 51);
                bool lit = !slab && !mullion && Rand(x / cell, y / cell, 29) < 0.05f;
                // Slabs are tested before mullions, so the floor lines run unbroken across the
                // facade.
                Color col = slab ? new Color(0.55f, 0.56f, 0.58f)
                    : mullion ? new Color(0.75f, 0.77f, 0.8f)
                    : lit ? new Color(1f, 0.9f, 0.66f)
                    : new Color(sky * 0.8f, sky * 0.9f, sky);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    }
}
