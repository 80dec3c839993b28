using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Mutes or unmutes every sound in the scene but its own (its own plays the button clicks).</summary>
public sealed class CarAudioSourcesManager : Behaviour
{
    public AudioSource[] CarAudioSources = System.Array.Empty<AudioSource>();

    public void MuteUnmuteSounds(bool _isMute)
    {
        var all = FindObjectsOfType<AudioSource>();
        int n = 0;
        for (int i = 0; i < all.Length; i++)
            if (all[i].gameObject != gameObject) all[n++] = all[i];
        System.Array.Resize(ref all, n);
        CarAudioSources = all;
        for (int i = 0; i < all.Length; i++) all[i].mute = _isMute;
    }
}
