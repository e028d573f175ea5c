using Ky.Engine.Assets;
using Raylib_cs;
using EngineRenderTexture = Ky.Engine.Rendering.RenderTexture;
using EngineTexture2D = Ky.Engine.Assets.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Ky.Desktop;

/// <summary>
/// The GPU side of the engine's textures. A texture uploads when first drawn and again after <c>Apply</c>, at most
/// once a frame; render textures get a frame buffer. The pixels go up rows first as the engine keeps them (bottom
/// row first), so a texture coordinate's v is the GL t coordinate unchanged; render textures, drawn with y down,
/// end up the same way round. Textures of destroyed objects are freed at the end of the frame.
/// </summary>
internal sealed class DesktopTextures : IDisposable
{
    sealed class Entry
    {
        public GpuTexture Gpu;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int UploadedVersion = -1;
        public int UploadedFrame = -1;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    readonly Dictionary<Texture, Entry> m_entries = [];
    readonly List<Texture> m_dead = [];

    /// <summary>The GL id to draw <paramref name="texture"/> with; the default white texture for none.</summary>
    internal uint Bind(Texture? texture, int frame)
    {
        if (texture is null || !Object.IsAlive(texture))
            return Rlgl.GetTextureIdDefault();
        var entry = EntryFor(texture);
        if (texture is EngineTexture2D image && entry.UploadedVersion != image.UploadVersion && entry.UploadedFrame != frame)
            Upload(image, entry, frame);
        ApplySampling(texture, entry);
        return entry.IsTarget ? entry.Target.Texture.Id : entry.Gpu.Id;
    }

    /// <summary>The frame buffer that a pass draws into.</summary>
    internal RenderTexture2D Target(EngineRenderTexture texture) => EntryFor(texture).Target;

    /// <summary>Frees what destroyed textures held.</summary>
    internal void Sweep()
    {
        foreach (var texture in m_entries.Keys)
        {
            if (!Object.IsAlive(texture))
                m_dead.Add(texture);
        }
        foreach (var texture in m_dead)
        {
            Free(m_entries[texture]);
            m_entries.Remove(texture);
        }
        m_dead.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in m_entries.Values)
            Free(entry);
        m_entries.Clear();
    }

    Entry EntryFor(Texture texture)
    {
        if (m_entries.TryGetValue(texture, out var entry))
            return entry;
        entry = new Entry();
        if (texture is EngineRenderTexture target)
        {
            entry.IsTarget = true;
            entry.Target = Raylib.LoadRenderTexture(target.width, target.height);
        }
        m_entries[texture] = entry;
        return entry;
    }

    static unsafe void Upload(EngineTexture2D image, Entry entry, int frame)
    {
        var pixels = image.GetRawTextureData();
        fixed (byte* data = pixels)
        {
            if (entry.UploadedVersion >= 0 && entry.Gpu.Width == image.width && entry.Gpu.Height == image.height)
            {
                Raylib.UpdateTexture(entry.Gpu, data);
            }
            else
            {
                if (entry.UploadedVersion >= 0)
                    Raylib.UnloadTexture(entry.Gpu);
                var upload = new Image { Data = data, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Gpu = Raylib.LoadTextureFromImage(upload);
                entry.Filter = (FilterMode)(-1);
                entry.Wrap = (TextureWrapMode)(-1);
            }
        }
        entry.UploadedVersion = image.UploadVersion;
        entry.UploadedFrame = frame;
    }

    static void ApplySampling(Texture texture, Entry entry)
    {
        var gpu = entry.IsTarget ? entry.Target.Texture : entry.Gpu;
        if (entry.Filter != texture.filterMode)
        {
            entry.Filter = texture.filterMode;
            Raylib.SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (entry.Wrap != texture.wrapMode)
        {
            entry.Wrap = texture.wrapMode;
            Raylib.SetTextureWrap(gpu, texture.wrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
                _ => TextureWrap.Repeat,
            });
        }
    }

    static void Free(Entry entry)
    {
        if (entry.IsTarget)
            Raylib.UnloadRenderTexture(entry.Target);
        else if (entry.UploadedVersion >= 0)
            Raylib.UnloadTexture(entry.Gpu);
    }
}
