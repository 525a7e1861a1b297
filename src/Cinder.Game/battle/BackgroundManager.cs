using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The battle's scrolling background: a loop of the current world's four pictures on two panels
/// that leapfrog each other. It scrolls right at the hero's run speed (fast during an escape,
/// slower while monsters hold the hero, still when the hero is down) and stands still in the lobby.
/// </summary>
public sealed class BackgroundManager : Component
{
    public const string WorldPath = "Background/world";

    public readonly Transform?[] BackgroundTransform = new Transform?[2];
    public readonly UISprite?[] BackgroundObjectRenderer = new UISprite?[2];
    public IReadOnlyList<Sprite> BackgroundSprite = Array.Empty<Sprite>();
    public int PrevBackSpriteIndex = 3;
    public int NextBackSpriteIndex = 0;
    public int NowBack;
    public float RightBoundary;
    public int m_nNowWorld;
    public readonly float[] BackgroundY1 = new float[6];

    /// <summary>
    /// Pictures a scene may hand over instead of setting the two panels: the first two become the
    /// panels and any others are hidden (the strip needs only two).
    /// </summary>
    public readonly List<UISprite> Pictures = new();

    /// <summary>World changes that loaded pictures (a repeated world loads nothing).</summary>
    public int Loads { get; private set; }

    private DataManager DM = null!;

    protected override void OnCreate() => DM = DataManager.instance;

    private float ScreenWidth => DM.ScreenSize.X > 0 ? DM.ScreenSize.X : Util.resolutionWidth;

    private void AdoptPictures()
    {
        if (BackgroundTransform[0] != null || Pictures.Count < 2) return;
        for (int i = 0; i < 2; i++)
        {
            BackgroundObjectRenderer[i] = Pictures[i];
            BackgroundTransform[i] = Pictures[i].Transform;
        }
        for (int i = 2; i < Pictures.Count; i++) Pictures[i].SceneObject.SetActive(false);
        if (RightBoundary <= 0) InitBackground();
    }

    /// <summary>Lays the two panels side by side, one screen wide each.</summary>
    public void InitBackground()
    {
        if (BackgroundTransform[0] == null && Pictures.Count >= 2)
        {
            AdoptPictures();
            return;
        }
        float w = ScreenWidth;
        RightBoundary = w;
        foreach (var r in BackgroundObjectRenderer)
            if (r != null) r.Width = (int)w;
        if (BackgroundTransform[0] is { } a) a.LocalPosition = Vector3.Zero;
        if (BackgroundTransform[1] is { } b) b.LocalPosition = new Vector3(-w, 0, 0);
    }

    /// <summary>The panel height of a world, in the design space.</summary>
    public static float WorldHeight(int world) => world switch
    {
        3 => 780f,
        4 => 790.6f,
        >= 5 and <= 10 => 787.2f,
        _ => 768f,
    };

    /// <summary>Loads the pictures of a world (world 1's when it has none); the same world twice loads once.</summary>
    public void ChangeBackground(int worldIndex)
    {
        AdoptPictures();
        if (worldIndex == m_nNowWorld) return;
        var sprites = Resources.LoadAllSprites(WorldPath + worldIndex);
        if (sprites == null || sprites.Count == 0)
        {
            Log.Info($"No pictures for world {worldIndex}; the background shows world 1");
            sprites = Resources.LoadAllSprites(WorldPath + 1);
        }
        BackgroundSprite = sprites ?? Array.Empty<Sprite>();
        if (BackgroundSprite.Count < 4) Log.Warn($"The background of world {worldIndex} has {BackgroundSprite.Count} pictures; it needs four");
        Loads++;
        SetPicture(0, 3);
        SetPicture(1, 0);
        PrevBackSpriteIndex = 3;
        NextBackSpriteIndex = 0;
        m_nNowWorld = worldIndex;

        float y = Util.instance.getResolutionY(WorldHeight(worldIndex));
        BackgroundY1[0] = BackgroundY1[1] = y;
        if (BackgroundTransform[0] is { } p0)
        {
            var a = p0.LocalPosition;
            p0.LocalPosition = new Vector3(0, y, a.Z);
            if (BackgroundTransform[1] is { } p1) p1.LocalPosition = new Vector3(0 + Util.instance.getResolutionX(1078), y, a.Z);
        }
    }

    private void SetPicture(int panel, int picture)
    {
        var r = BackgroundObjectRenderer[panel];
        if (r == null) return;
        r.Sprite = picture < BackgroundSprite.Count ? BackgroundSprite[picture] : null;
    }

    /// <summary>The panel that leads (is further right).</summary>
    public Transform? Leader => NowBack == 0 ? BackgroundTransform[0] : BackgroundTransform[1];

    protected override void OnUpdate()
    {
        var state = DM.m_eGameState;
        if (state == Cinder.Game.State.DefineEnum.GameState.NONE || state == DefineEnum.GameState.WAIT) return;
        if (DM.HeroManager.Count > 0 && DM.HeroManager[0] is HeroObject hero && !hero.isMoving() && !hero.OnePunchRunningFlag()) return;
        Scroll(Time.DeltaTime * DM.GameSpeed * 600f * DM.GetHeroRunSpeed());
    }

    /// <summary>Moves the strip <paramref name="d"/> units right, wrapping the leading panel behind the other.</summary>
    public void Scroll(float d)
    {
        AdoptPictures();
        int lead = NowBack == 0 ? 0 : 1;
        var l = BackgroundTransform[lead];
        var f = BackgroundTransform[1 - lead];
        if (l == null || f == null) return;
        float w = RightBoundary > 0 ? RightBoundary : ScreenWidth;
        float lx = l.LocalPosition.X + d;
        l.LocalPosition = new Vector3(lx, 0, 0);
        f.LocalPosition = new Vector3(lx - w + 1, 0, 0);
        if (lx <= RightBoundary) return;
        l.LocalPosition = new Vector3(f.LocalPosition.X - w + 1, 0, 0);
        if (lead == 0)
        {
            PrevBackSpriteIndex = PrevBackSpriteIndex == 3 ? 1 : 3;
            SetPicture(0, PrevBackSpriteIndex);
            NowBack = 1;
        }
        else
        {
            NextBackSpriteIndex = NextBackSpriteIndex == 0 ? 2 : 0;
            SetPicture(1, NextBackSpriteIndex);
            NowBack = 0;
        }
    }
}

/// <summary>An editor marker with no effect in the game.</summary>
public sealed class TestScript : Component { }

/// <summary>A component whose hooks are empty.</summary>
public sealed class TextCode : Component { }
