using Xunit.Abstractions;

namespace Cinder.Game.Tests;

/// <summary>
/// The game's folders form layers, low to high: foundation, state, presentation, services, then
/// the four screen folders battle, growth, shop and flow side by side. A type written in a lower
/// folder never names a type written in a higher one, anywhere (fields, signatures, bodies, base
/// types, attributes, generic arguments). A lower folder that needs something from above declares
/// the port it calls and a higher folder implements it. The screen folders are peers: one names
/// another only through an interface that other declares (or a port of the state); only the
/// composition root in flow/ names their classes, to build them and hand them over.
/// </summary>
public class LayerTests(ITestOutputHelper output)
{
    private static readonly Lazy<FolderGraph> Graph = new(() => new FolderGraph(typeof(DataManager).Assembly.Location));

    [Fact]
    public void No_folder_names_a_type_of_a_higher_folder()
    {
        var graph = Graph.Value;
        output.WriteLine(graph.Table());
        var back = graph.BackEdges().ToList();
        foreach (var e in back) output.WriteLine("back: " + e);
        var known = LayerExceptions.Known.ToHashSet();
        var fresh = back.Where(e => !known.Contains(e.Key)).ToList();
        Assert.True(fresh.Count == 0,
            $"{fresh.Count} references against the layers (file: type -> named type (its folder)):\n"
            + string.Join("\n", fresh));
        var gone = known.Except(back.Select(e => e.Key)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "mended, so to be struck from LayerExceptions.Known:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Screen_folders_name_each_other_only_through_interfaces()
    {
        var graph = Graph.Value;
        var peers = graph.PeerEdges().ToList();
        // Every reference between two screen folders, by what it names: an interface, or a class from the composition root.
        var between = graph.Edges.Where(e => e.FromFolder != e.ToFolder
            && FolderGraph.Rank.GetValueOrDefault(e.FromFolder, -1) == FolderGraph.PeerRank
            && FolderGraph.Rank.GetValueOrDefault(e.ToFolder, -1) == FolderGraph.PeerRank);
        foreach (var pair in between.GroupBy(e => (e.FromFolder, e.ToFolder)).OrderBy(g => g.Key))
            output.WriteLine($"{pair.Key.FromFolder} -> {pair.Key.ToFolder}: {pair.Count(e => e.ToInterface)} through interfaces, "
                + $"{pair.Count(e => !e.ToInterface && FolderGraph.CompositionRoot.Contains(e.File))} in the composition root, "
                + $"{pair.Count(e => !e.ToInterface && !FolderGraph.CompositionRoot.Contains(e.File))} naming a class");
        Assert.True(peers.Count == 0,
            $"{peers.Count} references from one screen folder to another's class outside the composition root"
            + " (file: type -> named type (its folder)); call an interface the named folder declares,"
            + " or a port of the state, or let the composition root hand the object over:\n"
            + string.Join("\n", peers));
    }

    [Fact]
    public void Every_type_is_written_in_one_layer()
    {
        var graph = Graph.Value;
        Assert.True(graph.Misplaced.Count == 0,
            "types outside the layer folders or split across them:\n" + string.Join("\n", graph.Misplaced));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game()
    {
        var engine = typeof(Cinder.Engine.EngineCore).Assembly;
        var game = typeof(DataManager).Assembly.GetName().Name;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == game);
    }

    [Theory]
    [InlineData("flow/GameComposition.cs: Cinder.Game.Flow.GameComposition -> Cinder.Game.Shop.StoreTemplates")] // a call in a body
    [InlineData("flow/GameComposition.cs: Cinder.Game.Flow.GameComposition -> TQNetwork.NetworkManager")] // inside a lambda
    [InlineData("battle/BattleObjects.cs: Cinder.Game.Battle.BattleObjects -> Cinder.Game.Battle.CoinObject")] // a field's generic argument
    [InlineData("battle/BattleObjects.cs: Cinder.Game.Battle.BattleObjects -> Cinder.Game.State.IBattleObjects")] // an interface
    [InlineData("shop/BossResultPopup.cs: Cinder.Game.Shop.BossResultPopup -> TQPopup.PopupBase")] // a base type
    [InlineData("state/DataManager.Pools.cs: Cinder.Game.State.DataManager -> Cinder.Game.State.IBattleObjects")] // a property's type, in its file of a partial type
    public void The_graph_sees_references_of_every_kind(string edge)
    {
        var edges = Graph.Value.Edges.Select(e => e.Key).ToHashSet();
        Assert.True(edges.Contains(edge), $"the graph misses \"{edge}\"; it has {edges.Count(e => e.StartsWith(edge.Split(':')[0]))} from that file");
    }
}
