using Engine.Audio;
using Engine.AudioComponents;

namespace Zonkbox.Catalog;

/// <summary>One named audio entry of the audio manager, with its own player.</summary>
[Serializable]
public class Sound
{
    public enum Type
    {
        MUSIC = 0,
        EFFECT = 1,
    }

    /// <summary>The name the entry answers to; effect entries take their clip's name with blanks as "_".</summary>
    public string name = "";

    public AudioClip? clip;

    /// <summary>Level 0..1 until the first play call sets one.</summary>
    public float volume = 1f;

    public float pitch = 1f;

    /// <summary>The player made for this entry when the audio manager is created.</summary>
    [NonSerialized]
    public AudioSource? source;

    /// <summary>Loop flag until the first play call sets looping explicitly.</summary>
    public bool isLoop;

    public Type type = Type.EFFECT;

    public override string ToString() => $"{type} \"{name}\" ({clip?.ToString() ?? "no clip"})";
}
