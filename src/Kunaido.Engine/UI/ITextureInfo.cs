namespace Kunaido.Engine.UI;

/// <summary>Natural sizes of textures, in texels; the backend that loads them provides it as a world service.</summary>
public interface ITextureInfo
{
    bool TryGetSize(string texture, out Vector2 size);
}
