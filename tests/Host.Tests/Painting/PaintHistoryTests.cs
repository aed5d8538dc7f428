/*
 * Checks undo and redo on a PaintLayer, and the brush strokes that feed them. RegionFill knows
 * nothing of the history, so the tests close each fill as a step with history.End. StrokePainter
 * is given the history, and its own End completes the step. Expected pages are copies of the
 * pixels taken between edits and compared after walking back or forth.
 */
using System.Numerics;
using Tintaria.Host.Painting;

namespace Tintaria.Host.Tests.Painting;

public sealed class PaintHistoryTests
{
    static readonly uint Red = PaintLayer.Pack(230, 40, 40);
    static readonly uint Blue = PaintLayer.Pack(40, 90, 230);

    [Fact]
    public void Undo_and_redo_walk_the_edits_back_and_forth_in_order_and_a_new_edit_drops_the_redo_steps()
    {
        var art = PageFixture.TwoBoxes(gap: 0);
        var layer = new PaintLayer(art.Width, art.Height);
        var history = new PaintHistory(layer);
        var fill = new RegionFill(art);
        // Cloned because the layer is painted on afterwards; a shared array would change with it
        // and the comparison would prove nothing.
        var blank = (uint[])layer.Pixels.Clone();
        fill.Fill(layer, 50, 50, Red);
        history.End();
        var afterRed = (uint[])layer.Pixels.Clone();
        fill.Fill(layer, 140, 50, Blue);
        history.End();
        var afterBlue = (uint[])layer.Pixels.Clone();

        Assert.True(history.Undo());
        Assert.Equal(afterRed, layer.Pixels);
        Assert.True(history.Undo());
        Assert.Equal(blank, layer.Pixels);
        Assert.False(history.Undo());
        Assert.True(history.Redo());
        Assert.Equal(afterRed, layer.Pixels);
        Assert.True(history.Redo());
        Assert.Equal(afterBlue, layer.Pixels);
        Assert.False(history.Redo());

        // Goes back from blue to red, which leaves one redo step for the stroke to drop.
        history.Undo();
        var painter = new StrokePainter(layer, history);
        painter.Begin(new Brush(BrushKind.FeltTip, BrushSize.Small), Blue, new Vector2(30, 30));
        painter.To(new Vector2(90, 90));
        painter.End();
        Assert.Equal(0, history.RedoCount);
        Assert.False(history.Redo());
        // This undoes the stroke, not the blue fill, so the page returns to red alone.
        Assert.True(history.Undo());
        Assert.Equal(afterRed, layer.Pixels);
    }

    [Fact]
    public void Only_the_last_steps_up_to_the_limit_are_kept()
    {
        var art = PageFixture.TwoBoxes(gap: 0);
        var layer = new PaintLayer(art.Width, art.Height);
        var history = new PaintHistory(layer, limit: 30);
        var fill = new RegionFill(art);
        // states[0] is the blank page and states[n] the page after n fills, so 35 fills less 30
        // undone steps leave states[5].
        var states = new List<uint[]> { (uint[])layer.Pixels.Clone() };
        for (var i = 0; i < 35; i++)
        {
            // The red part runs from 0 to 238 in steps of 7, so it fits a byte and no two fills
            // share a colour.
            fill.Fill(layer, 50, 50, PaintLayer.Pack((byte)(i * 7), 100, 200));
            history.End();
            states.Add((uint[])layer.Pixels.Clone());
        }

        Assert.Equal(30, history.UndoCount);
        for (var i = 0; i < 30; i++)
        {
            Assert.True(history.Undo());
        }
        Assert.False(history.Undo());
        // The oldest five edits cannot be undone: the page shows the fifth fill.
        Assert.Equal(states[5], layer.Pixels);
        Assert.Equal(30, history.RedoCount);
    }

    [Fact]
    public void A_step_keeps_only_the_tiles_it_changed_and_packs_filled_ones_small()
    {
        // The pixels of this layer take 640 * 640 * 4 = 1,638,400 bytes, so the bound of 200 below
        // rules out keeping a copy of the page.
        var layer = new PaintLayer(640, 640);
        var history = new PaintHistory(layer);
        var painter = new StrokePainter(layer, history);
        painter.Begin(new Brush(BrushKind.FeltTip, BrushSize.Small), Red, new Vector2(10, 10));
        painter.To(new Vector2(50, 10));
        painter.End();

        // A 40-pixel dab near a corner: one tile's white paper, packed to a single run.
        Assert.True(history.Bytes < 200, $"{history.Bytes} bytes kept");
        Assert.True(history.Undo());
        Assert.All(layer.Pixels, p => Assert.Equal(PaintLayer.Paper, p));
    }

    [Fact]
    public void A_crayon_shows_the_paper_grain_and_going_over_the_same_stroke_does_not_darken_it()
    {
        var layer = new PaintLayer(200, 200);
        var history = new PaintHistory(layer);
        var painter = new StrokePainter(layer, history);
        var crayon = new Brush(BrushKind.Crayon, BrushSize.Large);
        painter.Begin(crayon, Blue, new Vector2(100, 100));
        painter.To(new Vector2(100, 101));
        // Taken in the middle of the stroke. The next two moves go over the same pixel of path
        // before End, and must change nothing.
        var once = (uint[])layer.Pixels.Clone();
        painter.To(new Vector2(100, 100));
        painter.To(new Vector2(100, 101));
        painter.End();

        Assert.Equal(once, layer.Pixels);
        // The square from 85 to 114 in both directions lies around the stroke and must be covered
        // completely, grain included.
        var inside = Enumerable.Range(85, 30).SelectMany(y => Enumerable.Range(85, 30).Select(x => layer.Pixels[y * 200 + x])).ToList();
        Assert.True(inside.Distinct().Count() > 10, "the grain shows as many shades");
        Assert.DoesNotContain(PaintLayer.Paper, inside);

        // The eraser brings the paper back.
        painter.Begin(new Brush(BrushKind.Eraser, BrushSize.Large), Red, new Vector2(100, 100));
        painter.End();
        // The eraser was begun with Red, and that colour must not show.
        Assert.Equal(PaintLayer.Paper, layer.Pixels[100 * 200 + 100]);
    }
}
