using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The car radio's songs, made by the synthesiser; built once and shared by every scene.</summary>
public static class RadioTracks
{
    public static readonly SongSpec[] Songs =
    {
        // Laid-back minor groove for cruising the harbour at dusk.
        new("Harbour Lights", 92f, 8, 57, true, new[] { 0, 5, 2, 6 },
            Kick: "x.....x...x.....", Snare: "....x.......x..o", Hat: "..x...x...x...xo",
            Bass: "0 - . 0 4 - . 2", BassStep: 2, BassWave: Waveform.Triangle,
            Lead: "4 - 2 - 0 - - - 2 - 4 - 5 - 4 - 7 - - - 6 - 4 - 2 - - - - - - - " +
                  "4 - 2 - 0 - - - 2 - 4 - 5 - 7 - 9 - - - 7 - 6 - 4 - - - - - - -",
            LeadStep: 2, LeadWave: Waveform.Triangle, PadLevel: 0.2f, LeadCutoff: 2600f),
        // Four-on-the-floor synthwave with an octave bass under the neon.
        new("Neon Sideways", 118f, 8, 52, true, new[] { 0, 5, 2, 6 },
            Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "..x...x...x...x.",
            Bass: "0 7 0 7 0 7 0 7", BassStep: 2, BassWave: Waveform.Saw,
            Lead: "7 - - 9 7 - 4 - 2 - - 4 2 - 0 - 4 - - 5 4 - 2 - 4 - - - - - - . " +
                  "7 - - 9 7 - 4 - 2 - - 4 2 - 0 - 9 - - 11 9 - 7 - 7 - - - - - . .",
            LeadStep: 2, LeadWave: Waveform.Square, PadLevel: 0.14f, LeadCutoff: 3600f),
        // Quick major-key run for the coast road.
        new("Coast Road Run", 138f, 8, 62, false, new[] { 0, 4, 5, 3 },
            Kick: "x.......x.x.....", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.xo",
            Bass: "0 0 0 0 0 0 4 4", BassStep: 2, BassWave: Waveform.Square,
            Lead: "0 2 4 - 4 2 4 - 7 - 4 - 2 - - - 4 5 7 - 7 5 4 - 2 - 4 - 0 - - - " +
                  "0 2 4 - 4 2 4 - 9 - 7 - 4 - - - 5 - 4 - 2 - 1 - 0 - - - - - - -",
            LeadStep: 2, LeadWave: Waveform.Saw, PadLevel: 0.12f, LeadCutoff: 2400f),
    };

    static readonly SongBook book = new(Songs);

    /// <summary>The rendered songs, in radio order.</summary>
    public static AudioClip[] Clips() => book.All();
}
