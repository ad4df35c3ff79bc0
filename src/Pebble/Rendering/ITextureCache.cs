namespace Pebble;

/// <summary>A renderer that keeps a texture for each sprite it has drawn, until told to let one go.</summary>
public interface ITextureCache
{
    /// <summary>Frees the texture of <paramref name="sprite"/>, if one was made; drawn again, it is read from its file afresh.</summary>
    void Release(Sprite sprite);
}
