/*
 * Registers a scene whose builder creates a camera and one BlockTitle object. BlockTitle does the
 * rest: OnUpdate watches the back key, and Draw lays out the word from the glyph table on each
 * call, taking the glow from the clock, so no animation state is kept.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder;

/// <summary>
/// The first scene while the game's own scenes are not registered: the game's name in block
/// letters on a dark background, glowing slowly. The back key quits.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build()
    {
        RenderSystem.ClearColor = new Color(0.06f, 0.05f, 0.08f);
        new SceneObject("Camera").AddComponent<Camera>();
        new SceneObject("Title").AddComponent<BlockTitle>();
    }
}

/// <summary>Draws a word in 5 x 7 block letters, centred in design space.</summary>
public sealed class BlockTitle : Renderable
{
    /// <summary>
    /// Seven rows of five characters per letter, top row first; '#' marks a filled block. Only the
    /// letters of CINDER are present, as capitals.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#.#.#", "#..##", "#...#", "#...#"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
    };

    public string Word { get; set; } = "CINDER";
    public float Block { get; set; } = 16f;

    protected override void OnUpdate()
    {
        if (Input.BackPressed) Application.Quit();
    }

    public override void Draw(in RenderContext context)
    {
        var r = context.Renderer;
        // Swings between 0 and 1, one cycle in about 3.14 seconds; unscaled time keeps it
        // independent of the game speed.
        float glow = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 2f);
        var ember = new Color(1f, 0.45f + 0.2f * glow, 0.15f).ToColor32();
        float letterWidth = 6 * Block;
        // The gap after the last letter is taken off: six letters at Block 16 are 6 * 96 - 16 =
        // 560 units wide.
        float x0 = (Screen.DesignWidth - (Word.Length * letterWidth - Block)) / 2f;
        float y0 = Screen.DesignHeight / 2f + 3.5f * Block;
        for (int n = 0; n < Word.Length; n++)
        {
            // A character without a glyph leaves a gap one letter wide.
            if (!Glyphs.TryGetValue(Word[n], out var rows)) continue;
            for (int row = 0; row < rows.Length; row++)
            for (int col = 0; col < rows[row].Length; col++)
            {
                if (rows[row][col] != '#') continue;
                // Row 0 gets the largest y, so the layout counts on y growing upward.
                float x = x0 + n * letterWidth + col * Block, y = y0 - (row + 1) * Block;
                r.DrawRect(new RectF(x, y, Block - 1, Block - 1), ember);
            }
        }
        // Pulses between 216 and 360 units, whatever the length of Word.
        float barWidth = 360 * (0.6f + 0.4f * glow);
        r.DrawRect(new RectF((Screen.DesignWidth - barWidth) / 2f, y0 - 9 * Block, barWidth, 4), ember);
    }
}
