namespace Engine.Imaging;

/// <summary>Pixel insets of a 9-slice sprite: the corners keep their size, edges and centre stretch.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static SpriteBorder Uniform(int inset) => new(inset, inset, inset, inset);
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
