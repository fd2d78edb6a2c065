namespace Engine.Tweening;

/// <summary>Something with an opacity (a fade group, an image) that opacity tweens can drive.</summary>
public interface IOpacityTarget
{
    float Opacity { get; set; }
}
