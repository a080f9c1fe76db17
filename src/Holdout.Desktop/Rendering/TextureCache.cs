using Holdout.Engine.UI;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>GPU textures of the sprites made in code, uploaded on first use and again when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<SpriteTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(SpriteTexture source)
    {
        if (entries.TryGetValue(source, out var e))
        {
            if (e.Version != source.Version)
            {
                Update(e.Texture, source);
                e.Version = source.Version;
            }
            return e.Texture;
        }
        var texture = Upload(source);
        entries[source] = new Entry { Texture = texture, Version = source.Version };
        return texture;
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
