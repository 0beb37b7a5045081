using Engine.Capture;
using Engine.Rendering;
using Engine.Tasks;

namespace Engine.Gallery;

/// <summary>What the player allowed for the photo gallery.</summary>
public enum GalleryPermission { Denied, Granted, ShouldAsk }

/// <summary>
/// The player's photo gallery: saving writes a PNG into an album folder under the pictures folder
/// (the XDG pictures directory, or ~/Pictures). The permission is answered at once (granted on the
/// desktop); the file is encoded and written off the main thread and the callback runs on the
/// main thread when it is done. An existing picture is never overwritten: a number is added to
/// the new one's name.
/// </summary>
public sealed class Gallery : WorldModule
{
    /// <summary>Setting that puts the pictures folder somewhere else.</summary>
    public const string FolderSetting = "gallery_folder";

    private string? _folder;

    /// <summary>The pictures folder albums are created in.</summary>
    public string PicturesFolder
    {
        get => _folder ??= DefaultFolder(World);
        set => _folder = Path.GetFullPath(value);
    }

    /// <summary>
    /// Saves that have ended, written or not, with their callback run (counted on the main thread).
    /// The file is written on a worker, so this is what tells that a save is over.
    /// </summary>
    public int FinishedSaves { get; private set; }

    protected override void OnAttach(World world) { }

    /// <summary>
    /// Saves a picture as PNG into <paramref name="album"/> under <paramref name="fileName"/>. Both
    /// are plain names (no folders); anything else is refused. <paramref name="callback"/> gets
    /// whether it was written and where.
    /// </summary>
    public GalleryPermission SaveImageToGallery(Texture? image, string album, string fileName, Action<bool, string?>? callback)
    {
        var world = World;
        if (!IsPlainName(album) || !IsPlainName(fileName))
        {
            world.Log.Error($"Gallery: \"{album}/{fileName}\" is not an album and a file name.");
            Post(world, callback, false, null);
            return GalleryPermission.Granted;
        }
        if (image is null)
        {
            world.Log.Warning("Gallery: there is no picture to save.");
            Post(world, callback, false, null);
            return GalleryPermission.Granted;
        }

        // copied now: the texture may change or go before the worker reads it
        int w = image.Width, h = image.Height;
        var straight = Unpremultiply(image.Pixels);
        var folder = Path.Combine(PicturesFolder, album);
        Write(world, folder, fileName, w, h, straight, callback).Forget();
        return GalleryPermission.Granted;
    }

    private async Task Write(World world, string folder, string fileName, int w, int h, byte[] pixels, Action<bool, string?>? callback)
    {
        string? path = null;
        bool ok;
        try
        {
            path = await Task.Run(() =>
            {
                var png = new CapturedImage(w, h, pixels).EncodePng();
                Directory.CreateDirectory(folder);
                return WriteNew(folder, fileName, png);
            });
            ok = true;
            world.Log.Info($"Gallery: saved {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            ok = false;
            world.Log.Error($"Gallery: the picture could not be saved in {folder} ({e.Message}).");
        }
        Invoke(world, callback, ok, ok ? path : null);
    }

    /// <summary>
    /// Writes the bytes under the name, or "name 2.png", "name 3.png"... when taken. The picture is
    /// written beside the album first and moved in whole, so a viewer never sees half of it.
    /// </summary>
    internal static string WriteNew(string folder, string fileName, byte[] bytes)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        var temp = Path.Combine(folder, $".{stem}.{Guid.NewGuid():N}.part");
        File.WriteAllBytes(temp, bytes);
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                var path = Path.Combine(folder, n == 1 ? fileName : $"{stem} {n}{ext}");
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path)) { }
            }
            throw new IOException("the album holds too many pictures of that name");
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private void Post(World world, Action<bool, string?>? callback, bool ok, string? path)
        => Later(world, callback, ok, path).Forget();

    // the callback comes later, as the plug-in's does, never inside the request
    private async Task Later(World world, Action<bool, string?>? callback, bool ok, string? path)
    {
        await FrameTasks.NextFrame(CancellationToken.None);
        Invoke(world, callback, ok, path);
    }

    private void Invoke(World world, Action<bool, string?>? callback, bool ok, string? path)
    {
        try { callback?.Invoke(ok, path); }
        catch (Exception e) { world.Log.Exception(e); }
        finally { FinishedSaves++; }
    }

    private static bool IsPlainName(string? name)
        => !string.IsNullOrWhiteSpace(name) && name is not ("." or "..")
           && name.IndexOfAny(['/', '\\', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static byte[] Unpremultiply(byte[] premultiplied)
    {
        var result = new byte[premultiplied.Length];
        for (int i = 0; i < premultiplied.Length; i += 4)
        {
            int a = premultiplied[i + 3];
            result[i + 3] = (byte)a;
            if (a == 255 || a == 0)
            {
                result[i] = premultiplied[i]; result[i + 1] = premultiplied[i + 1]; result[i + 2] = premultiplied[i + 2];
                continue;
            }
            result[i] = (byte)Math.Min(255, premultiplied[i] * 255 / a);
            result[i + 1] = (byte)Math.Min(255, premultiplied[i + 1] * 255 / a);
            result[i + 2] = (byte)Math.Min(255, premultiplied[i + 2] * 255 / a);
        }
        return result;
    }

    /// <summary>The setting's folder, else $XDG_PICTURES_DIR (environment or user-dirs.dirs), else ~/Pictures.</summary>
    public static string DefaultFolder(World world)
    {
        var set = world.Settings.GetString(FolderSetting);
        if (set.Length > 0) return Path.GetFullPath(set);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var dirs = Path.Combine(string.IsNullOrWhiteSpace(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        if (XdgPicturesDir(dirs, home) is { } fromFile) return fromFile;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from a user-dirs.dirs file ("$HOME/Pictures" style), or null.</summary>
    internal static string? XdgPicturesDir(string file, string home)
    {
        try
        {
            var read = OutsideFile.Read(file, 64 * 1024);
            if (!read.Ok) return null;
            foreach (var raw in read.Text.Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                if (!Path.IsPathRooted(value) || value.TrimEnd('/') == home.TrimEnd('/')) return null;
                return Path.GetFullPath(value);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}

/// <summary>Static access to the current world's gallery.</summary>
public static class NativeGallery
{
    public static GalleryPermission SaveImageToGallery(Texture? image, string album, string fileName, Action<bool, string?>? callback)
        => World.Current.Module<Gallery>().SaveImageToGallery(image, album, fileName, callback);
}
