/*
 * Inspects the radio's clips sample by sample: their length against the tempo, the join where they
 * loop, and the beat and pitch inside them. RadioTracks.Clips and RadioTracks.Songs are matched by
 * position, so the two have to stay in the same order.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>The radio's songs: real loops of music, long as their tempo says, without a click at the seam.</summary>
public class RadioTracksTests : GameTestBase
{
    /// <summary>
    /// The clip's sample count is per channel, so the buffer needs that count times the channels.
    /// </summary>
    static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    [Fact]
    public void There_are_at_least_three_named_songs_each_as_long_as_its_bars_at_its_tempo()
    {
        var clips = RadioTracks.Clips();
        Assert.True(clips.Length >= 3);
        var names = new HashSet<string>();
        for (int i = 0; i < clips.Length; i++)
        {
            var song = RadioTracks.Songs[i];
            Assert.Equal(song.Name, clips[i].name);
            Assert.True(names.Add(song.Name));
            // Four beats to a bar: 8 bars at 120 beats a minute would last 8 * 4 * 60 / 120 = 16
            // s.
            float expected = song.Bars * 4 * 60f / song.Bpm;
            Assert.Equal(expected, clips[i].length, 2);
        }
    }

    [Fact]
    public void Every_song_loops_without_a_jump_at_the_seam_and_never_clips()
    {
        foreach (var clip in RadioTracks.Clips())
        {
            var d = Samples(clip);
            var steps = new float[d.Length - 1];
            for (int i = 0; i + 1 < d.Length; i++) steps[i] = MathF.Abs(d[i + 1] - d[i]);
            Array.Sort(steps);
            // The step that about 99.9% of the others do not exceed: of 100000 sorted steps,
            // roughly the hundredth from the top. Using this instead of the maximum keeps a few
            // extreme steps from excusing a bad seam.
            float typical = steps[(int)(steps.Length * 0.999)];
            // When the clip loops, its last sample is followed by its first, so this difference is
            // the jump heard there.
            float seam = MathF.Abs(d[0] - d[^1]);
            Assert.True(seam <= typical, $"{clip.name}: the seam jumps {seam:0.000}, the music's own steps reach {typical:0.000}");
            foreach (var s in d) Assert.InRange(s, -1f, 1f);
        }
    }

    [Fact]
    public void A_song_is_music_not_a_tone_its_loudness_moves_with_the_beat_and_its_pitch_changes()
    {
        foreach (var (clip, song) in RadioTracks.Clips().Zip(RadioTracks.Songs))
        {
            var d = Samples(clip);
            // A quarter of a beat in samples, rounded down: at 44100 Hz and 120 beats a minute,
            // 5512. A remainder shorter than a step at the end is left out.
            int step = (int)(clip.frequency * 60f / song.Bpm / 4f);
            var loud = new List<float>();
            var crossings = new List<int>();
            for (int s = 0; s + step <= d.Length; s += step)
            {
                double sum = 0;
                int cross = 0;
                for (int i = s; i < s + step; i++)
                {
                    sum += d[i] * d[i];
                    // Counts sign changes inside the step; a higher pitch crosses zero more often,
                    // so the counts stand in for pitch.
                    if (i > s && (d[i] >= 0f) != (d[i - 1] >= 0f)) cross++;
                }
                loud.Add((float)Math.Sqrt(sum / step));
                crossings.Add(cross);
            }
            Assert.True(loud.Min() > 0.005f, clip.name + " has a silent step");
            // Steps with a kick are louder than steps where no drum plays.
            static bool Hit(string p, int i) => p[i % p.Length] != '.';
            // Patterns repeat along the song, so step 18 of a 16-step pattern reads character 2.
            // Average throws on an empty sequence, so a song needs at least one kick step and one
            // step without drums.
            var kicks = loud.Where((_, i) => Hit(song.Kick, i)).Average();
            var quiet = loud.Where((_, i) => !Hit(song.Kick, i) && !Hit(song.Snare, i) && !Hit(song.Hat, i)).Average();
            Assert.True(kicks > 1.15f * quiet, $"{clip.name} has no beat: kick steps {kicks:0.000}, quiet steps {quiet:0.000}");
            Assert.True(crossings.Distinct().Count() > 20, clip.name + " stays on one pitch");
        }
    }
}
