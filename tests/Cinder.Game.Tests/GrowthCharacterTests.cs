using Cinder.Engine;
using static DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The Character tab over the real tables: the stat cells' purchase, shading, hold-repeat and the header.</summary>
public class GrowthCharacterTests
{
    [Fact]
    public void The_tab_lists_the_header_and_six_stat_cells_hidden_until_opened()
    {
        using var w = new GrowthWorld();
        Assert.Equal(7, w.Character.CellObjectList.Count);
        Assert.Equal(new[] { HeroStatType.Att, HeroStatType.Def, HeroStatType.CtPower, HeroStatType.SwordAtt, HeroStatType.Hp, HeroStatType.Heal },
            w.Character.CellObjectList.Skip(1).Select(o => o.GetComponent<CharacterCellObject>()!.StatType));
        Assert.All(w.Character.CellObjectList, o => Assert.False(o.ActiveSelf));
        Assert.Equal(w.Character.CellObjectList.Skip(1), w.Dm.CharacterCellObjects);

        w.Tabs.OpenCharacter();
        Assert.All(w.Character.CellObjectList, o => Assert.True(o.ActiveInHierarchy));
        var ys = w.Character.CellObjectList.Select(o => o.Transform.LocalPosition.Y).ToList();
        Assert.Equal(0, ys[0]);
        Assert.Equal(-(CharacterCellLayout.HeaderHeight + 7), ys[1]);
        Assert.Equal(ys[1] - CharacterCellLayout.StatHeight - 7, ys[2]);
        Assert.Equal(716, w.StatCell(HeroStatType.Att).GetComponent<Cinder.Engine.Widgets.UIWidget>()!.Width);
    }
}
