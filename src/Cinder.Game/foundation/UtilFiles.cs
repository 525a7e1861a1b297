using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Foundation;

/// <summary>File shortcuts in the app's folders, sprite fitting and a few platform queries.</summary>
public sealed partial class Util
{
    /// <summary>Deletes a file of the temporary cache folder ("SaveData.Data").</summary>
    public static void FileDelete(string FileName) => Delete(Application.TemporaryCachePath, FileName);

    public static void FileDeleteToDataPath(string FileName) => Delete(Application.PersistentDataPath, FileName);

    public static bool ExistsFileData(string FileName) => InFolder(Application.TemporaryCachePath, FileName) is { } p && File.Exists(p);

    public static bool ExistsFileDataToDataPath(string FileName) => InFolder(Application.PersistentDataPath, FileName) is { } p && File.Exists(p);

    /// <summary>The path of a file directly inside <paramref name="folder"/>; null (and a log line) for a name that would leave it.</summary>
    internal static string? InFolder(string folder, string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.Contains('\\'))
        {
            Log.Warn($"File name refused (not a plain name in the app folder): {fileName}");
            return null;
        }
        return folder + "/" + fileName;
    }

    private static void Delete(string folder, string fileName)
    {
        var path = InFolder(folder, fileName);
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not delete {fileName}: {e.Message}");
        }
    }

    /// <summary>
    /// Moves the source to the target; when the target exists it is replaced and kept as
    /// target + "_Back". Errors are logged and swallowed.
    /// </summary>
    public static void CopyFile(string FromFilePath, string ToFilePath)
    {
        try
        {
            if (File.Exists(ToFilePath)) File.Replace(FromFilePath, ToFilePath, ToFilePath + "_Back");
            else File.Move(FromFilePath, ToFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Could not move {FromFilePath} to {ToFilePath}: {e.Message}");
        }
    }

    /// <summary>Copies the source over the target (deleted first). Errors are logged and swallowed.</summary>
    public static void CopyFileEx(string FromFilePath, string ToFilePath)
    {
        try
        {
            if (File.Exists(ToFilePath)) File.Delete(ToFilePath);
            File.Copy(FromFilePath, ToFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Could not copy {FromFilePath} to {ToFilePath}: {e.Message}");
        }
    }

    /// <summary>Rectangles as (x, y, width, height) with inclusive pixel edges.</summary>
    public static bool getRectCollisionCheck(Vector4 r1, Vector4 r2)
    {
        if (r1.Y + r1.W - 1 < r2.Y) return false;
        if (r2.Y + r2.W - 1 < r1.Y) return false;
        if (r2.X > r1.X + r1.Z - 1) return false;
        if (r1.X > r2.X + r2.Z - 1) return false;
        return true;
    }

    /// <summary>
    /// Fits a sprite into its parent: native size first, then both sides scaled so that the sprite's
    /// longer side (height when taller than wide, else width) matches the parent's same side, less
    /// <paramref name="gap"/> of it.
    /// </summary>
    public static void PerfectRectSetting(UIWidget parent, UISprite sprite, float gap)
    {
        sprite.MakeNativeSize();
        var (w, h) = PerfectRectSize(parent.Width, parent.Height, sprite.Width, sprite.Height, gap);
        sprite.SetSize(w, h);
    }

    /// <summary>The size <see cref="PerfectRectSetting"/> gives a sprite of native size (<paramref name="width"/>, <paramref name="height"/>).</summary>
    public static (int Width, int Height) PerfectRectSize(float parentWidth, float parentHeight, int width, int height, float gap)
    {
        bool tall = height > width;
        return ScaleSize(width, height, tall ? parentHeight : parentWidth, tall ? height : width, gap);
    }

    /// <summary>
    /// Both sides times (<paramref name="parentSide"/> / <paramref name="spriteSide"/> - <paramref name="gap"/>),
    /// truncated to whole units; unchanged when the sprite has no size on that side.
    /// </summary>
    internal static (int Width, int Height) ScaleSize(int width, int height, float parentSide, float spriteSide, float gap)
    {
        if (spriteSide <= 0) return (width, height);
        float factor = parentSide / spriteSide - gap;
        return ((int)(factor * width), (int)(factor * height));
    }

    /// <summary>Whether another app is installed; the desktop has none of the phone's apps.</summary>
    public static bool IsAppInstalled(string bundleID) => false;
}
