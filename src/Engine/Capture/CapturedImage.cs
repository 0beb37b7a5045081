using SkiaSharp;

namespace Engine.Capture;

/// <summary>A captured frame: straight (not premultiplied) RGBA, 4 bytes a pixel, rows from the top.</summary>
public sealed class CapturedImage
{
    public CapturedImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A captured image needs a positive size.");
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The colour of one pixel (x right, y down from the top left).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Encodes the image as PNG.</summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("The PNG encoder returned nothing.");
        return data.ToArray();
    }

    /// <summary>Decodes a PNG (or any format Skia reads) into straight RGBA.</summary>
    /// <summary>Widest and tallest picture decoded: beyond any window, well short of a memory bomb.</summary>
    public const int MaxSide = 16384;

    public static CapturedImage DecodePng(byte[] encoded)
    {
        // the header tells the size before a single pixel is unpacked
        using (var data = SKData.CreateCopy(encoded))
        using (var codec = SKCodec.Create(data) ?? throw new InvalidDataException("Not an image file."))
        {
            var size = codec.Info;
            if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide
                || (long)size.Width * size.Height > 64L * 1024 * 1024)
                throw new InvalidDataException($"The image is {size.Width}x{size.Height}, larger than a screenshot can be.");
        }
        using var source = SKBitmap.Decode(encoded) ?? throw new InvalidDataException("Not an image file.");
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!source.CopyTo(bitmap, SKColorType.Rgba8888)) throw new InvalidDataException("The image could not be converted to RGBA.");
        var pixels = new byte[info.BytesSize];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        return new CapturedImage(info.Width, info.Height, pixels);
    }
}
