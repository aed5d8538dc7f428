using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A picture on the graphics device. Its pixels may be given on the CPU first (loaded files, generated
/// pictures); they go to the device on first use, so textures can be made before the window opens.
/// </summary>
public class Texture : Asset
{
    byte[]? pendingPixels;
    Texture2D device;
    bool uploaded;
    TextureFilter filter = TextureFilter.Bilinear;
    TextureWrap wrap = TextureWrap.Clamp;

    protected Texture()
    {
    }

    /// <summary>A texture from straight-alpha RGBA8 pixels, rows top to bottom.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} texture needs {width * height * 4} bytes of RGBA, got {rgba.Length}.");
        }
        Width = width;
        Height = height;
        pendingPixels = rgba;
        Name = name;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>How the texture is sampled between texels; takes effect at once on the device.</summary>
    public TextureFilter Filter
    {
        get => filter;
        set
        {
            filter = value;
            if (HasDeviceTexture)
            {
                Raylib.SetTextureFilter(Device, value);
            }
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            if (HasDeviceTexture)
            {
                Raylib.SetTextureWrap(Device, value);
            }
        }
    }

    /// <summary>The device texture exists already (uploaded, or made on the device).</summary>
    protected virtual bool HasDeviceTexture => uploaded;

    /// <summary>Rows of the device texture run bottom to top (render textures); drawing flips them.</summary>
    public virtual bool FlippedVertically => false;

    /// <summary>Loads a PNG or JPEG file.</summary>
    public static Texture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            throw new IOException($"Cannot read the picture {path} (missing, or not a PNG/JPEG file).");
        }
        try
        {
            return FromImage(image, Path.GetFileNameWithoutExtension(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Decodes PNG or JPEG bytes (file type from the bytes' signature).</summary>
    public static unsafe Texture Decode(byte[] encoded, string name = "")
    {
        var type = encoded.Length > 3 && encoded[0] == 0x89 && encoded[1] == 'P' ? ".png" : ".jpg";
        Image image;
        using (var fileType = type.ToUtf8Buffer())
        {
            fixed (byte* data = encoded)
            {
                image = Raylib.LoadImageFromMemory(fileType.AsPointer(), data, encoded.Length);
            }
        }
        if (image.Width == 0)
        {
            throw new InvalidDataException($"The picture {name} is not a readable PNG or JPEG.");
        }
        try
        {
            return FromImage(image, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static unsafe Texture FromImage(Image image, string name)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return new Texture(image.Width, image.Height, bytes, name);
    }

    /// <summary>Replaces the pixels (same size), uploading them on next use.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("Pixel buffer size does not match the texture.");
        }
        if (uploaded)
        {
            unsafe
            {
                fixed (byte* data = rgba)
                {
                    Raylib.UpdateTexture(device, data);
                }
            }
        }
        else
        {
            pendingPixels = rgba;
        }
    }

    /// <summary>Replaces the pixels of one rectangle (<paramref name="rgba"/> holds just its rows, tightly packed).</summary>
    public void SetRegion(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"The region {width}×{height} at {x},{y} does not fit the {Width}×{Height} texture or its pixels.");
        }
        if (uploaded)
        {
            unsafe
            {
                fixed (byte* data = rgba)
                {
                    Raylib.UpdateTextureRec(device, new Rectangle(x, y, width, height), data);
                }
            }
            return;
        }
        pendingPixels ??= new byte[Width * Height * 4];
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(pendingPixels.AsSpan(((y + row) * Width + x) * 4));
        }
    }

    /// <summary>The device texture, uploaded on first use. Needs an open window.</summary>
    public virtual Texture2D Device
    {
        get
        {
            if (!uploaded)
            {
                Upload();
            }
            return device;
        }
    }

    unsafe void Upload()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var pixels = pendingPixels ?? new byte[Width * Height * 4];
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            device = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(device, Filter);
        Raylib.SetTextureWrap(device, Wrap);
        pendingPixels = null;
        uploaded = true;
    }

    protected override void OnRelease()
    {
        if (uploaded && HostWindow.IsOpen)
        {
            Raylib.UnloadTexture(device);
        }
        uploaded = false;
        pendingPixels = null;
    }
}
