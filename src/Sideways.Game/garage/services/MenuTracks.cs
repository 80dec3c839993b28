using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu's music: short loops made by the synthesiser, quieter and slower than the car radio so
/// they sit under the showroom. Each is rendered the first time it is played and kept.
/// </summary>
public static class MenuTracks
{
    public static readonly SongSpec[] Songs =
    {
        // Warm minor groove while the cars turn on the podium.
        new("Showroom Idle", 96f, 8, 57, true, new[] { 0, 5, 3, 4 },
            Kick: "x.......x.......", Snare: "....o.......x...", Hat: "..o...o...o...o.",
            Bass: "0 - - . 0 - 4 -", BassStep: 2, BassWave: Waveform.Triangle,
            Lead: "4 - - - 2 - 0 - 2 - - - - - - - 4 - - - 5 - 4 - 2 - - - - - - - " +
                  "4 - - - 2 - 0 - -1 - 0 - 2 - - - 4 - 2 - 0 - - - - - - - . . . .",
            LeadStep: 2, LeadWave: Waveform.Triangle, PadLevel: 0.22f, LeadCutoff: 2000f),
        // Brighter major loop with a soft square lead, for the garage.
        new("Polished Chrome", 108f, 8, 60, false, new[] { 0, 3, 5, 4 },
            Kick: "x.....x.x.......", Snare: "....x.......x...", Hat: "x.o.x.o.x.o.x.oo",
            Bass: "0 . 0 4 0 . 5 4", BassStep: 2, BassWave: Waveform.Triangle,
            Lead: "7 - 9 - 7 - 4 - 5 - - - 4 - 2 - 4 - 5 - 7 - 9 - 7 - - - - - - - " +
                  "7 - 9 - 11 - 9 - 7 - - - 5 - 4 - 2 - 4 - 5 - 4 - 2 - 0 - - - - -",
            LeadStep: 2, LeadWave: Waveform.Square, PadLevel: 0.16f, LeadCutoff: 1800f),
        // Slow late-night loop, mostly pad and bass.
        new("After Hours", 84f, 8, 55, true, new[] { 0, 6, 5, 4 },
            Kick: "x.........x.....", Snare: "........x.......", Hat: "....o.......o...",
            Bass: "0 - - - 0 - 2 -", BassStep: 2, BassWave: Waveform.Sine,
            Lead: "2 - - - - - 4 - 3 - - - 2 - - - 0 - - - - - - - . . . . . . . . " +
                  "2 - - - - - 4 - 5 - - - 4 - 3 - 2 - - - - - - - . . . . . . . .",
            LeadStep: 2, LeadWave: Waveform.Sine, PadLevel: 0.26f, LeadCutoff: 1500f),
    };

    static readonly SongBook book = new(Songs);

    public static int Count => book.Count;

    /// <summary>Track <paramref name="index"/> (any whole number, wrapped), rendered on first use.</summary>
    public static AudioClip Clip(int index) => book.Clip(index);
}
