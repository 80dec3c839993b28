using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A set of synthesised songs, each rendered the first time it is asked for and kept.</summary>
public sealed class SongBook
{
    readonly SongSpec[] songs;
    readonly AudioClip[] clips;
    AudioClip[] all;

    public SongBook(SongSpec[] songs)
    {
        this.songs = songs;
        clips = new AudioClip[songs.Length];
    }

    public int Count => songs.Length;

    /// <summary>Song <paramref name="index"/> (any whole number, wrapped), rendered on first use.</summary>
    public AudioClip Clip(int index)
    {
        int i = ((index % songs.Length) + songs.Length) % songs.Length;
        lock (clips) return clips[i] ??= Synth.Music(songs[i]);
    }

    /// <summary>Every song in order, rendered; the same array each time.</summary>
    public AudioClip[] All()
    {
        if (all != null) return all;
        var made = new AudioClip[songs.Length];
        for (int i = 0; i < made.Length; i++) made[i] = Clip(i);
        return all = made;
    }
}
