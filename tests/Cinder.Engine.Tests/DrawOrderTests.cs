using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Cameras draw their renderables by sorting layer, then sorting order, then world z (farther
/// first), then the order they were enabled in, frame after frame while renderables are enabled,
/// disabled, enabled again, hidden, moved in z and given other orders or layers (the order drawn
/// in one frame is where the next frame's starts from).
/// </summary>
public class DrawOrderTests
{
    /// <summary>Draws one triangle whose red channel is its number, so that the frame's vertices tell what was drawn in which order.</summary>
    private sealed class Marker : Renderable
    {
        public byte Number;

        public override void Draw(in RenderContext context)
        {
            var c = new Color32(Number, 0, 0, 255);
            Span<Vertex> v = [new(Vector2.Zero, Vector2.Zero, c), new(Vector2.UnitX, Vector2.Zero, c), new(Vector2.UnitY, Vector2.Zero, c)];
            context.Renderer.DrawTriangles(TextureId.White, v);
        }
    }

    private static Marker Make(string name, byte number, int order = 0, float z = 0, int layer = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var m = o.AddComponent<Marker>();
        m.Number = number;
        m.SortingOrder = order;
        m.SortingLayer = layer;
        return m;
    }

    private static string Drawn(HeadlessEngine e)
    {
        e.Step();
        var v = e.Recorder.Vertices;
        return string.Concat(Enumerable.Range(0, v.Count / 3).Select(i => (char)v[i * 3].Color.R));
    }

    [Fact]
    public void The_order_follows_every_change_from_frame_to_frame()
    {
        using var e = new HeadlessEngine();
        new SceneObject("camera").AddComponent<Camera>();
        var a = Make("a", (byte)'a');
        var b = Make("b", (byte)'b');
        var c = Make("c", (byte)'c', order: 1);
        var d = Make("d", (byte)'d', order: -5, layer: 1);
        var e5 = Make("e", (byte)'e', z: 5);
        Assert.Equal("eabcd", Drawn(e)); // e is farther; a was enabled before b; d's layer is above
        a.Transform.LocalPosition = new Vector3(0, 0, 10);
        Assert.Equal("aebcd", Drawn(e));
        a.Enabled = false;
        Assert.Equal("ebcd", Drawn(e));
        a.Enabled = true; // enabled again: now after b
        a.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal("ebacd", Drawn(e));
        b.Visible = false;
        c.SortingOrder = -1;
        Assert.Equal("cead", Drawn(e));
        b.Visible = true;
        Make("f", (byte)'f');
        Assert.Equal("cebafd", Drawn(e));
        a.SceneObject.SetActive(false);
        d.SortingLayer = -1;
        Assert.Equal("dcebf", Drawn(e));
        a.SceneObject.SetActive(true);
        SceneObject.Destroy(c.SceneObject);
        Assert.Equal("debfa", Drawn(e)); // a was enabled again after f
        e5.SortingOrder = 2;
        Assert.Equal("dbfae", Drawn(e)); // "e" goes last by its order
    }

    [Fact]
    public void Many_renderables_turned_around_at_once_are_drawn_in_their_new_order()
    {
        using var e = new HeadlessEngine();
        new SceneObject("camera").AddComponent<Camera>();
        var all = Enumerable.Range(0, 40).Select(i => Make($"m{i}", (byte)(40 + i), z: -i)).ToList();
        string ahead = string.Concat(Enumerable.Range(0, 40).Select(i => (char)(40 + i)));
        Assert.Equal(ahead, Drawn(e)); // nearer ones later
        for (int i = 0; i < 40; i++) all[i].Transform.LocalPosition = new Vector3(0, 0, i);
        Assert.Equal(new string(ahead.Reverse().ToArray()), Drawn(e));
        all[7].Transform.LocalPosition = new Vector3(0, 0, -1);
        all[30].Transform.LocalPosition = new Vector3(0, 0, 100);
        string expected = (char)(40 + 30) + new string(ahead.Reverse().Where(ch => ch != 40 + 30 && ch != 40 + 7).ToArray()) + (char)(40 + 7);
        Assert.Equal(expected, Drawn(e));
    }

    [Fact]
    public void Each_camera_draws_its_own_layers_in_order_after_the_cameras_before_it()
    {
        using var e = new HeadlessEngine();
        var near = new SceneObject("near").AddComponent<Camera>();
        near.Depth = 1;
        near.CullingMask = 1 << 3;
        var far = new SceneObject("far").AddComponent<Camera>();
        far.CullingMask = 1;
        var a = Make("a", (byte)'a');
        var b = Make("b", (byte)'b', order: -1);
        var c = Make("c", (byte)'c');
        c.SceneObject.Layer = 3;
        var d = Make("d", (byte)'d', order: 4);
        d.SceneObject.Layer = 3;
        Assert.Equal("bacd", Drawn(e));
        a.SceneObject.Layer = 3; // over to the near camera, behind d by its order
        d.SortingOrder = -4;
        Assert.Equal("bdac", Drawn(e));
        near.Depth = -1;
        Assert.Equal("dacb", Drawn(e));
        far.CullingMask = 1 | 1 << 3; // the far camera takes layer 3 in too
        Assert.Equal("dac" + "dbac", Drawn(e));
        far.CullingMask = 1;
        c.SceneObject.Layer = 0; // back to the far camera alone
        Assert.Equal("da" + "bc", Drawn(e));
    }

    /// <summary>Says at each draw which widget root it found above itself.</summary>
    private sealed class RootReader : Renderable
    {
        public string Found = "";
        public override void Draw(in RenderContext context) => Found = UIRootAbove()?.SceneObject.Name ?? "none";
    }

    [Fact]
    public void The_root_above_a_renderable_follows_new_parents_above_it_and_roots_made_or_destroyed()
    {
        using var e = new HeadlessEngine();
        new SceneObject("camera").AddComponent<Camera>();
        var one = Widgets.UIRoot.Create("one");
        var two = Widgets.UIRoot.Create("two");
        one.UICamera!.CullingMask = two.UICamera!.CullingMask = 0; // the plain camera draws the reader
        var holder = new SceneObject("holder");
        holder.Transform.SetParent(one.Transform);
        var o = new SceneObject("reader");
        o.Transform.SetParent(holder.Transform);
        var reader = o.AddComponent<RootReader>();
        string Step() { e.Step(); return reader.Found; }
        Assert.Equal("one", Step());
        holder.Transform.SetParent(two.Transform, worldPositionStays: false); // a new parent two levels up, nothing moved
        Assert.Equal("two", Step());
        holder.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal("none", Step());
        var inner = holder.AddComponent<Widgets.UIRoot>();
        Assert.Equal("holder", Step());
        SceneObject.Destroy(inner);
        Assert.Equal("none", Step());
    }
}
