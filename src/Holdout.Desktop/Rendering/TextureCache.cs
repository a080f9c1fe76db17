using Holdout.Engine.UI;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>GPU textures of the sprites made in code, uploaded on first use and again when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<SpriteTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes room for every texture made so far (the renderers call it as a scene opens), so a sprite first drawn in
    /// play, an icon shown only when a weapon is bought, is uploaded without the table growing in that frame.
    /// </summary>
    public void Reserve() => entries.EnsureCapacity(SpriteTexture.Created);

    public Texture2D Get(SpriteTexture source)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, source, out var known);
        if (!known)
        {
            e.Texture = Upload(source);
            e.Version = source.Version;
        }
        else if (e.Version != source.Version)
        {
            Update(e.Texture, source);
            e.Version = source.Version;
        }
        return e.Texture;
    }

    private static unsafe Texture2D Upload(SpriteTexture source)
    {
        fixed (byte* p = source.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private static unsafe void Update(Texture2D texture, SpriteTexture source)
    {
        fixed (byte* p = source.Pixels) Raylib.UpdateTexture(texture, p);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
