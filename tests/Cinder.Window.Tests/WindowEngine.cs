using Cinder.Engine;
using Cinder.Engine.Backends.Raylib;
using StbImageSharp;

namespace Cinder.Window.Tests;

/// <summary>
/// The engine on the real window for one test: a fresh world, a temporary data folder and a folder
/// for screenshots. Dispose closes the window and removes the folders unless CINDER_KEEP_SHOTS is
/// set (then the screenshots are left for a person to look at).
/// </summary>
public sealed class WindowEngine : IDisposable
{
    public WindowEngine(RaylibWindowOptions? options = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "cinder-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Game time moves 1/60 s a frame, however slowly a loaded machine draws.
        Backend = new RaylibBackend((options ?? new RaylibWindowOptions()) with { FixedFrameSeconds = 1.0 / 60 });
        EngineCore.CatchComponentErrors = false;
        EngineCore.Reset(Backend);
        Application.DataFolder = Path.Combine(Folder, "data");
        Time.TargetFrameRate = 0; // as fast as the GL goes
    }

    public RaylibBackend Backend { get; }
    public string Folder { get; }

    public void Step(int frames = 1) => EngineCore.Step(frames);

    /// <summary>Steps a frame at a time until the condition holds or <paramref name="max"/> frames have run; whether it holds.</summary>
    public bool StepUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) Step(1);
        return condition();
    }

    /// <summary>Writes the last frame and reads it back.</summary>
    public Picture Shot(string name)
    {
        var path = Path.Combine(Folder, name);
        Assert.True(Backend.SaveScreenshot(path), $"screenshot {path} was not written");
        return Picture.Read(path);
    }

    public void Dispose()
    {
        EngineCore.CatchComponentErrors = true;
        EngineCore.Reset(); // closes the window
        var keep = Environment.GetEnvironmentVariable("CINDER_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(Folder, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A decoded screenshot: RGBA rows from the top of the picture.</summary>
public sealed class Picture(int width, int height, byte[] rgba, string path)
{
    private readonly byte[] _rgba = rgba;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Path { get; } = path;

    public static Picture Read(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data, path);
    }

    /// <summary>The pixel at a design-space point (origin bottom left, y up).</summary>
    public Color32 AtDesign(int x, int y) => At(x, Height - 1 - y);

    /// <summary>The pixel at image coordinates (origin top left).</summary>
    public Color32 At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length && seen.Count < limit; i += 4)
            seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Share of pixels whose colour differs between two pictures of the same size.</summary>
    public double DifferenceFrom(Picture other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int differ = 0;
        for (int i = 0; i < _rgba.Length; i += 4)
            if (_rgba[i] != other._rgba[i] || _rgba[i + 1] != other._rgba[i + 1] || _rgba[i + 2] != other._rgba[i + 2]) differ++;
        return differ / (double)(Width * Height);
    }

    /// <summary>Pixels inside a design-space rectangle whose every channel is above 200.</summary>
    public int CountBright(RectF design) => Count(design, c => c.R > 200 && c.G > 200 && c.B > 200);

    /// <summary>How many pixels of a design rectangle (clipped to the picture) match.</summary>
    public int Count(RectF design, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)design.Y); y < Math.Min(Height, (int)design.YMax); y++)
            for (int x = Math.Max(0, (int)design.X); x < Math.Min(Width, (int)design.XMax); x++)
                if (match(AtDesign(x, y))) n++;
        return n;
    }

    public bool AllOpaque()
    {
        for (int i = 3; i < _rgba.Length; i += 4) if (_rgba[i] != 255) return false;
        return true;
    }
}
