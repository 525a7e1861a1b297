/*
 * Checks that a change to an already drawn label reaches the screen, by comparing frame hashes
 * from separate engines. For each name in Changes, Draw runs three ways: with a new label given
 * the change before its first frame, with no change, and with the change applied to the label
 * already drawn. The first must differ from the second and equal the third, with kept fills on and
 * off. Apply turns the name into the property change, so the two lists have to stay in step.
 */
using System.Numerics;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// A label changed after it was drawn draws exactly as a label made with that change from the
/// start: every property the layout or the fill reads is noticed when it changes, kept fills or
/// not.
/// </summary>
public class LabelChangeTests
{
    public static TheoryData<string> Changes() =>
    [
        "text", "font size", "spacing x", "spacing y", "max lines", "single line", "alignment", "overflow",
        "effect", "effect colour", "effect distance", "tags as text", "size", "pivot",
    ];

    /// <summary>
    /// Sets values that differ visibly from the label Draw makes. A name without a case throws, so
    /// a new entry in Changes cannot slip by unapplied.
    /// </summary>
    private static void Apply(string what, UILabel l)
    {
        switch (what)
        {
            case "text": l.Text = "[00FF00]Ab[-] xy\nzz"; break;
            case "font size": l.FontSize = 17; break;
            case "spacing x": l.SpacingX = 3; break;
            case "spacing y": l.SpacingY = 6; break;
            case "max lines": l.MaxLineCount = 1; break;
            case "single line": l.MultiLine = false; break;
            case "alignment": l.Alignment = UILabelAlignment.Right; break;
            case "overflow": l.Overflow = UILabelOverflow.ResizeFreely; break;
            case "effect": l.Effect = UILabelEffect.Outline; break;
            // The colour shows only where an effect is drawn, so a shadow is switched on along
            // with it. The distance case does the same.
            case "effect colour": l.Effect = UILabelEffect.Shadow; l.EffectColor = new Color(0, 0, 1, 1); break;
            case "effect distance": l.Effect = UILabelEffect.Shadow; l.EffectDistance = new Vector2(3, 2); break;
            case "tags as text": l.SupportEncoding = false; break;
            case "size": l.SetSize(70, 30); break;
            case "pivot": l.Pivot = UIPivot.TopLeft; break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Draws a label for some frames, then changes it (or puts a new one made with the change in its place).</summary>
    private static ulong Draw(string? what, bool changeInPlace, bool keepFills)
    {
        // A static switch, set before the label exists and put back to true in the finally block.
        UIGeometry.KeepWidgetFills = keepFills;
        try
        {
            using var e = new HeadlessEngine();
            var root = UIRoot.Create();
            var panel = Ui.Panel(root.Transform, "panel");
            UILabel Make()
            {
                var l = Ui.Widget<UILabel>(panel.Transform, "label", 200, 80, new Vector2(10, -20));
                l.FontSize = 22;
                // The tags, spaces and newline give the changes something to act on. Without a
                // second line, for instance, "max lines" and "single line" would draw the same
                // picture as no change.
                l.Text = "[FF0000]Ab[-] cd ef\ngh ij kl";
                return l;
            }
            var label = Make();
            // Several frames, so the label has been laid out, drawn and drawn again unchanged
            // before the change arrives.
            e.Step(3);
            if (what != null)
            {
                if (changeInPlace) Apply(what, label);
                else
                {
                    // The old label goes before its replacement is made, and no frame is stepped
                    // until Apply has run, so the new label is never drawn without the change.
                    SceneObject.Destroy(label.SceneObject);
                    Apply(what, Make());
                }
            }
            e.Step(3);
            return e.Recorder.Hash();
        }
        finally { UIGeometry.KeepWidgetFills = true; }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ALabelChangedAfterDrawingDrawsAsOneMadeThatWay(string what)
    {
        foreach (bool keep in new[] { true, false })
        {
            ulong made = Draw(what, changeInPlace: false, keep);
            // Without this, a change that had no visible effect would pass the next check for
            // nothing.
            Assert.NotEqual(Draw(null, false, keep), made); // the change shows
            Assert.True(made == Draw(what, changeInPlace: true, keep), $"\"{what}\" made after drawing is not drawn (fills kept: {keep})");
        }
    }
}
