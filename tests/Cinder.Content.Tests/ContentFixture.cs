using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;

namespace Cinder.Content.Tests;

/// <summary>The real content/ built once per test run into a folder of its own.</summary>
public static class BuiltContent
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        var root = Path.Combine(AppContext.BaseDirectory, "built-content");
        int rc = Program.Run(ContentDir, Path.Combine(root, "Resources"), Path.Combine(root, "cache"), only: "art,skeletons,sounds");
        if (rc != 0) throw new InvalidOperationException("the content build failed");
        return Path.Combine(root, "Resources");
    });

    public static string ContentDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cinder.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "content");
        }
    }

    /// <summary>Builds (once) and points the engine's resources at the result.</summary>
    public static string Use()
    {
        var f = Folder.Value;
        Resources.Root = f;
        Resources.ClearCache();
        return f;
    }
}

/// <summary>A sprite drawn as a quad in world units (100 pixels to the unit), its pivot at the object.</summary>
public sealed class QuadSprite : Renderable
{
    public Sprite? Sprite { get; set; }
    public Color Tint { get; set; } = Color.White;
    public float PixelsPerUnit { get; set; } = 100;

    public override void Draw(in RenderContext context)
    {
        if (Sprite is not { } s) return;
        var m = context.WorldToDesign;
        var p = Transform.Position;
        float w = s.Rect.Width / PixelsPerUnit, h = s.Rect.Height / PixelsPerUnit;
        float x0 = p.X - s.Pivot.X * s.OriginalSize.X / PixelsPerUnit + s.Offset.X / PixelsPerUnit;
        float y0 = p.Y - s.Pivot.Y * s.OriginalSize.Y / PixelsPerUnit + s.Offset.Y / PixelsPerUnit;
        Vector2 D(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        var (u0, v0, u1, v1) = s.UV;
        context.Renderer.DrawQuad(s.Texture.Id, D(x0, y0), D(x0 + w, y0), D(x0 + w, y0 + h), D(x0, y0 + h), u0, v0, u1, v1, Tint.ToColor32());
    }
}

/// <summary>The battle look used by the previews and the window smoke test: world1 behind, hero and a zombie.</summary>
public static class BattleScene
{
    /// <summary>A camera that shows world units as design pixels / 100, the screen's bottom-left at the origin.</summary>
    public static Camera WorldCamera()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.Transform.Position = new Vector3(3.6f, 6.4f, -10);
        return cam;
    }

    /// <summary>Runs a test body on a fresh engine drawing with the software renderer, on the built content.</summary>
    public static void WithSoftwareEngine(Action<SoftwareBackend> body)
    {
        var backend = new SoftwareBackend();
        EngineCore.Reset(backend);
        BuiltContent.Use();
        try { body(backend); }
        finally { EngineCore.Reset(); }
    }

    /// <summary>The columns of a table source of content/tables, by header name, row by row.</summary>
    public static IEnumerable<string[]> TableColumns(string table, params string[] columns)
    {
        var lines = File.ReadAllLines(Path.Combine(BuiltContent.ContentDir, "tables", table + ".tsv")).Where(l => !l.StartsWith('#')).ToList();
        var header = lines[0].Split('\t');
        var at = columns.Select(c => Array.IndexOf(header, c)).ToArray();
        if (at.Any(i => i < 0)) throw new InvalidOperationException($"{table} lacks one of {string.Join(", ", columns)}");
        return lines.Skip(1).Select(l => l.Split('\t')).Select(r => at.Select(i => r[i]).ToArray());
    }

    public static (SkeletonAnimation Hero, SkeletonAnimation Zombie) Build(string monster = "Zombie")
    {
        WorldCamera();
        RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
        var pictures = Resources.LoadAllSprites("Background/world1");
        if (pictures != null)
            for (int i = 0; i < 2; i++)
            {
                var bg = new SceneObject("Background" + i).AddComponent<QuadSprite>();
                bg.Sprite = pictures[i == 0 ? 3 : 0];
                bg.Transform.Position = new Vector3(3.6f - 7.2f * i + 0, 7.6f + bg.Sprite.Height / 200f, 0);
                bg.SortingOrder = -10;
            }
        var hero = new SceneObject("Hero").AddComponent<SkeletonAnimation>();
        hero.Load("Hero/Hero01");
        hero.Transform.Position = new Vector3(1.9f, 8.0f, 0);
        hero.Play("running", true);
        var fairy = new SceneObject("HealerFairy").AddComponent<SkeletonAnimation>();
        fairy.Load("Fairy/HealerFairy");
        fairy.Transform.Position = new Vector3(0.7f, 9.7f, 0);
        fairy.Play("running", true);
        var zombie = new SceneObject("Monster").AddComponent<SkeletonAnimation>();
        zombie.Load("Monster/AssetAtlas/" + monster);
        zombie.Transform.Position = new Vector3(4.6f, 8.0f, 0);
        zombie.Play("walking", true);
        return (hero, zombie);
    }
}
