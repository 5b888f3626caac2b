using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace Lintora.Engine.Raylib;
/// <summary>
/// GPU copies of the engine's pictures: uploaded on first use, rewritten when the picture's version changes, let go of
/// when the picture goes undrawn for a while (another scene's pictures; under software GL every copy is process memory)
/// and uploaded again when it is next drawn, freed when the picture is collected.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    // Ten seconds at the game's rate: longer than any pause between two draws of a picture on one screen.
    const int LetGoAfterFrames = 600;

    sealed class Entry
    {
        public RTexture Texture;
        public bool Uploaded;
        public int Version;
        public int LastDrawn;
    }

    // Keyed weakly, so a picture the game dropped takes its GPU copy with it.
    readonly ConditionalWeakTable<Texture2D, Entry> entries = new();
    readonly List<(WeakReference<Texture2D> Owner, Entry Entry)> all = new();
    int frame;

    /// <summary>Pictures currently on the GPU.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var (_, e) in all)
                if (e.Uploaded) n++;
            return n;
        }
    }

    /// <summary>GPU copies let go of so far because their pictures went undrawn.</summary>
    public int LetGo { get; private set; }

    /// <summary>Bytes the pictures on the GPU take there, mipmaps included (under software GL, bytes of the C heap).</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var (_, e) in all)
                // Every upload carries the whole mipmap chain.
                if (e.Uploaded) n += MipChain.ByteCount(e.Texture.Width, e.Texture.Height);
            return n;
        }
    }

    /// <summary>Pictures on the GPU whose pixels are still in memory too (made or edited in memory, so kept).</summary>
    public int HoldingPixels()
    {
        int n = 0;
        foreach (var (owner, e) in all)
            if (e.Uploaded && owner.TryGetTarget(out var picture) && picture.HasPixels) n++;
        return n;
    }

    /// <summary>The GPU texture of a picture, uploading or refreshing it as needed.</summary>
    public RTexture Get(Texture2D picture)
    {
        if (entries.TryGetValue(picture, out var e))
        {
            if (!e.Uploaded || e.Version != picture.Version)
            {
                // Every level changes with the picture (and maybe its size): a fresh upload.
                if (e.Uploaded) Raylib_cs.Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(picture);
                e.Uploaded = true;
                e.Version = picture.Version;
            }
            e.LastDrawn = frame;
            return e.Texture;
        }
        e = new Entry { Texture = Upload(picture), Uploaded = true, Version = picture.Version, LastDrawn = frame };
        entries.Add(picture, e);
        all.Add((new WeakReference<Texture2D>(picture), e));
        return e.Texture;
    }

    static RTexture Upload(Texture2D picture)
    {
        var texture = UploadPixels(picture);
        // The GPU has its copy; a picture decoded from a file can decode its pixels again if the CPU needs them.
        picture.ReleasePixels();
        return texture;
    }

    static RTexture UploadPixels(Texture2D picture)
    {
        // Pictures are often drawn well below their size (icons in a half-size window): mipmaps keep them smooth. The
        // chain lives only for the upload, in the C heap: as managed arrays these were large objects, garbage that the
        // collector left in the process for minutes while the game allocated nothing else.
        long size = MipChain.ByteCount(picture.Width, picture.Height);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            int levels = MipChain.BuildInto(picture.Pixels, picture.Width, picture.Height, new Span<byte>(chain, checked((int)size)));
            var image = new RImage
            {
                Data = chain,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Called once a frame: every few seconds frees the GPU copies of pictures that no longer exist and lets go of those gone undrawn.</summary>
    public void Collect()
    {
        if (++frame % 240 != 0) return;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var (owner, e) = all[i];
            if (owner.TryGetTarget(out _))
            {
                if (!e.Uploaded || frame - e.LastDrawn <= LetGoAfterFrames) continue;
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
                e.Uploaded = false;
                LetGo++;
                continue;
            }
            if (e.Uploaded) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in all)
            if (e.Uploaded) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        all.Clear();
        entries.Clear();
    }
}
