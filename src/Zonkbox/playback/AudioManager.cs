using Engine.Core;

namespace Zonkbox;

/// <summary>Owns every playable sound: a table of named entries, one player each.</summary>
public class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }

    public void PlaySFX(string name, float volumeScale) { }

    public void PlayLoopSFX(string name, float volumeScale) { }

    public bool CheckPlaying(string name) => false;

    public void PauseLoopSFX(string name) { }

    public void Stop(string name) { }
}
