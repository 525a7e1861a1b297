using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// The combat world with a battle layer laid out as the game view lays it out: the layer's origin at
/// the screen's left edge, 720 wide and 600 high, lanes measured from y 20, the hero's contact
/// widget at x 170. Monsters come from the real monster template with the real skeletons.
/// </summary>
public sealed class MonsterWorld : IDisposable
{
    public readonly CombatWorld Combat = new();
    public readonly SceneObject Layer;
    private int _spawn = 1;

    public const float HeroX = 170f, HeroWidth = 120f, HeroHeight = 200f, HeroY = 60f, CentreY = 20f;

    public MonsterWorld()
    {
        Dm.ScreenSize = new Vector2(720f, 1280f);
        Dm.GameSpeed = 1f;
        Dm.m_nNowWave = 1;
        Dm.eGameMode = DefineEnum.GameMode.Single;
        var root = UIRoot.Create();
        Layer = new SceneObject("BattleLayer", root.Transform) { Layer = UIRoot.UILayer };
        Layer.Transform.LocalPosition = new Vector3(-360f, 40f, 0f);
        var view = Combat.View;
        view.GameCenterPos = new SceneObject("GameCenterPos", Layer.Transform).Transform;
        view.GameCenterPos.LocalPosition = new Vector3(360f, CentreY, 0f);
        view.TopParent = new SceneObject("TopParent", Layer.Transform).AddComponent<UIWidget>();
        view.TopParent.SetSize(720, 600);
        view.HeroRect = new SceneObject("HeroRect", Layer.Transform).AddComponent<UIWidget>();
        view.HeroRect.SetSize((int)HeroWidth, (int)HeroHeight);
        view.HeroRect.Transform.LocalPosition = new Vector3(HeroX, HeroY, 0f);
        Combat.Hero.HeroTransform.LocalPosition = new Vector3(HeroX, HeroY, 0f);
        MonsterTemplates.EnsureRegistered(replace: true);
    }

    public DataManager Dm => Combat.Dm;

    public void Step(int frames = 1) => Combat.Step(frames);

    /// <summary>Steps until the condition holds, at most <paramref name="frames"/> frames; the frames taken.</summary>
    public int StepUntil(Func<bool> done, int frames = 2000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i;
            Step();
        }
        Assert.Fail("the condition never held");
        return -1;
    }

    /// <summary>A pooled monster from the real template, set up from <paramref name="row"/> as a spawner does.</summary>
    public MonsterObject Spawn(MonsterStat row, bool boss = false, bool crazy = false, MonsterObject? reuse = null)
    {
        MonsterObject m;
        if (reuse != null)
        {
            m = reuse;
        }
        else
        {
            var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster)!;
            var obj = SceneObject.Instantiate(template, Layer.Transform);
            obj.SetActive(false);
            m = obj.GetComponent<MonsterObject>()!;
        }
        m.SceneObject.SetActive(true);
        m.Transform.LocalScale = new Vector3(row.fMonsterScale, row.fMonsterScale, 1f);
        m.UnitCreateNumber = _spawn++;
        m.bBossMonsterFlag = boss;
        m.CrazyMonster = crazy;
        m.SetUpStat(row);
        if (!Dm.MonsterManager.Contains(m)) Dm.MonsterManager.Add(m);
        return m;
    }

    /// <summary>A monster-table row of a zombie that never turns into anything else by itself.</summary>
    public static MonsterStat Row(long hp = 1000, long att = 50, DefineEnum.MonsterType type = DefineEnum.MonsterType.Normal,
        string template = "Zombie", float move = 13.8f, int def = 0, int dex = 0) => new()
    {
        nIndex = 3, eType = type, nAtt = att, fAttSpeed = 1f, fCoolTime = 1.2f, nHp = hp, nDef = def, nCtp = 150, nCt = 0,
        nDex = dex, nMove = move, nMoveAniSpeed = 1f, nDropItemIndex = 1, nDropItemCount = 1, nDropItemPercent = 0,
        nGoldMin = 10, nGoldMax = 20, fMonsterScale = 1f, strTemplateName = template, strTemplateSkinName = "default",
        strMissileTemplateName = "",
    };

    /// <summary>Keeps wave rolls from turning monsters into sky-down ones (wave 1 rolls under 20 turn).</summary>
    public void NoSkyDown() => CommonHeader.SkydownMonsterPercent = 0f;

    public void Dispose()
    {
        CommonHeader.SkydownMonsterPercent = 20f;
        Combat.Dispose();
    }
}
