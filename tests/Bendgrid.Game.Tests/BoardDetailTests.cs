/*
 * Checks details of a laid-out board that the line list alone does not show: strip points, draw
 * order, parents, button states and leftover objects. BoardPlayTests.Level opens a level ready for
 * play and Bend drags the line between two cells to a target; the tests then read
 * GameControl.instance and the lines themselves. Level 2 in normal mode starts with four lines,
 * and a bend replaces one line with two, so five lines mean one bend was accepted.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

/// <summary>What the board draws and keeps: strips, the win sprite, spring-backs, bends, buttons and cleanup.</summary>
public class BoardDetailTests
{
    /// <summary>
    /// Matches the two cell ids in either order, since a line may be stored from either end. Single
    /// throws when no line or more than one joins them, so a duplicate also fails the test.
    /// </summary>
    static Line LineOf(int a, int b) => GameControl.instance!.listLine.Single(l => (l.pc1.id, l.pc2.id) == (a, b) || (l.pc1.id, l.pc2.id) == (b, a));

    [Fact]
    public void A_straight_line_draws_between_its_cells_over_a_lower_shadow_and_places_its_win_sprite()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        Line l = LineOf(16, 6); // a vertical line from (-1.6, -3.5) up to (-1.6, -0.3)
        host.Step();
        Assert.Equal(new[] { new Vector3(-1.6f, -3.5f, 0), new Vector3(-1.6f, -0.3f, 0) }, Points(l.lineStrip), new VectorComparer());
        // lower and a little to the right, so it shows beside this vertical line
        Assert.Equal(new[] { new Vector3(-1.555f, -3.585f, 0), new Vector3(-1.555f, -0.385f, 0) }, Points(l.shadowStrip), new VectorComparer());
        Transform sprite = l.lineSprite.transform;
        // The sprite sits at the line's middle, (-3.5 - 0.3) / 2 = -1.9 in y, is stretched to its
        // length of 3.2 and is turned 90 degrees to stand upright.
        Assert.Equal(new Vector3(-1.6f, -1.9f, 0), sprite.position, new VectorComparer());
        Assert.Equal(3.2f, sprite.localScale.X, 3);
        Assert.Equal(90f, sprite.rotationZ, 2);
    }

    static Vector3[] Points(LineStrip s) => Enumerable.Range(0, s.positionCount).Select(s.GetPosition).ToArray();

    sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_spring_back_ends_straight_on_the_lines_middle_and_the_line_can_be_grabbed_again()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        Line l = LineOf(6, 8);
        // Cells are 1.6 apart, so an offset of 0.8 both ways lets go midway between neighbours, as
        // far from a snap as possible.
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(12) + new Vector3(0.8f, 0.8f, 0)); // between points: no snap
        Assert.True(l.isBeizer);
        Assert.False(l.canChooseThisLine);
        host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(0, -0.3f, 0), l.midPoint, new VectorComparer()); // the middle of 6–8
        Assert.False(l.haveMidPoint);
        Assert.True(l.canChooseThisLine);
        // A second bend, this time onto a cell, shows that the line really takes a drag again and
        // not just that its flag was reset.
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        Assert.Equal(5, GameControl.instance!.listLine.Count);
    }

    [Fact]
    public void Both_halves_of_a_bend_hang_on_the_card_so_they_slide_with_it()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        GameControl gc = GameControl.instance!;
        Assert.Same(gc.card!.transform, LineOf(6, 2).transform.parent);
        Assert.Same(gc.card.transform, LineOf(8, 2).transform.parent);
    }

    [Fact]
    public void A_release_while_the_board_is_frozen_bends_nothing()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        host.PressWorld((GameFixture.Cell(6) + GameFixture.Cell(8)) / 2);
        host.Step();
        host.MoveWorld(GameFixture.Cell(2));
        host.Step();
        // Set between the drag and the release, so the line is already held when the freeze comes
        // and the release itself has to be refused.
        GameManager.canMove = false; // what the win sequence does
        host.ReleaseWorld(GameFixture.Cell(2));
        host.Step(3);
        Assert.Equal(4, GameControl.instance!.listLine.Count);
    }

    [Fact]
    public void A_restart_takes_the_old_lines_off_the_board_and_forgets_their_undo_records()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        BoardPlayTests.Bend(host, 6, 8, GameFixture.Cell(2));
        GameControl gc = GameControl.instance!;
        gc.RestartLevel();
        host.Step(4); // the bent line itself goes 0.04 s after its bend
        Assert.Empty(gc.listUndoModuleInitLine1);
        // Searches the world's objects and not listLine, so a line dropped from the list but left
        // on the board would be counted. Goal lines are left out because they are not part of the
        // player's four.
        var live = host.World.Objects.Select(o => o.GetComponent<Line>()).Where(l => l is { IsLive: true } && l.lineType != LineType.goal_line).Select(l => (l!.pc1.id, l.pc2.id)).ToList();
        Assert.Equal(4, live.Count);
    }

    [Fact]
    public void The_buttons_come_on_after_a_level_is_laid_out_and_a_restart_switches_them_off_for_a_while()
    {
        var (host, _) = GameFixture.Start(mode: GameMode.Normal, level: 2);
        GameControl gc = GameControl.instance!;
        host.StepSeconds(3.2f);
        Assert.True(gc.bReplay!.interactable && gc.bUndo!.interactable && gc.bHint!.interactable);
        gc.RestartLevel();
        Assert.False(gc.bReplay.interactable || gc.bUndo!.interactable || gc.bHint!.interactable);
        host.StepSeconds(1.1f);
        // The buttons are still off 1.1 seconds after the restart and on again by 1.3, so a change
        // to that delay has to move both waits.
        Assert.False(gc.bReplay.interactable);
        host.StepSeconds(0.2f);
        Assert.True(gc.bReplay.interactable);
    }

    [Fact]
    public void In_double_the_edited_family_draws_above_the_other_and_switches_with_a_double_tap()
    {
        HeadlessHost host = BoardPlayTests.Level(GameMode.Double, 2);
        GameControl gc = GameControl.instance!;
        // Distinct followed by Single demands one sorting order for the whole family; a single
        // line left on the other layer makes it throw.
        int Order(LineType t) => gc.listLine.Where(l => l.lineType == t).Select(l => l.lineStrip.sortingOrder).Distinct().Single();
        Assert.Equal((11, 9), (Order(LineType.init_line_1), Order(LineType.init_line_2)));
        host.DoubleClickWorld(new Vector3(0, -7.5f, 0));
        Assert.Equal((9, 11), (Order(LineType.init_line_1), Order(LineType.init_line_2)));
        // The cells at the ends of the lines have to follow the switch too, not only the strips.
        Assert.All(gc.listLine.Where(l => l.lineType == LineType.init_line_2), l => Assert.True(l.pc1.isMainType && l.pc2.isMainType));
    }

    [Fact]
    public void Double_level_one_always_uses_the_first_two_palette_colours()
    {
        BoardPlayTests.Level(GameMode.Double, 1);
        List<Color> palette = GameConfig.instance!.listLineColors;
        Assert.Equal((palette[0], palette[1]), (GameConfig.mainColor, GameConfig.mainColor2));
    }

    [Theory]
    [InlineData("#FF8A00", "#FFB400", false)] // orange beside amber
    [InlineData("#3D9BE9", "#7B61FF", false)] // sky beside violet
    [InlineData("#FF5A5F", "#FF5FA2", false)] // coral beside pink
    [InlineData("#3D9BE9", "#00A699", false)] // sky beside teal
    [InlineData("#FF5A5F", "#3D9BE9", true)]
    [InlineData("#FF8A00", "#7B61FF", true)]
    [InlineData("#FFB400", "#3D9BE9", true)]
    public void Family_colours_count_as_far_apart_only_across_hue_and_lightness(string a, string b, bool far)
    {
        Assert.Equal(far, Palette.FarApart(Color.Hex(a), Color.Hex(b)));
        // The colours are swapped to check that the answer does not depend on which family comes
        // first.
        Assert.Equal(far, Palette.FarApart(Color.Hex(b), Color.Hex(a)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    [InlineData(45)]
    public void Double_takes_its_second_family_far_from_the_first(int level)
    {
        BoardPlayTests.Level(GameMode.Double, level);
        Assert.True(Palette.FarApart(GameConfig.mainColor, GameConfig.mainColor2), $"{GameConfig.mainColor} beside {GameConfig.mainColor2}");
    }

    [Fact]
    public void A_line_just_bent_cannot_be_grabbed_again_while_it_lingers()
    {
        // found by the monkey soak: a press within 0.04 s of a bend took the old line and bent it twice
        HeadlessHost host = BoardPlayTests.Level(GameMode.Normal, 2);
        Vector3 middle = (GameFixture.Cell(6) + GameFixture.Cell(8)) / 2;
        host.PressWorld(middle);
        host.Step();
        host.MoveWorld(GameFixture.Cell(2));
        // Move and release fall in the same frame, so the bend is made at once and the next press
        // comes while the old line still lingers.
        host.ReleaseWorld(GameFixture.Cell(2));
        host.Step();
        host.PressWorld(middle); // the old 6-8 is still there for a frame or two
        host.Step();
        host.MoveWorld(GameFixture.Cell(12));
        host.ReleaseWorld(GameFixture.Cell(12));
        host.Step(5);
        // Only the bend through 2 may count. Had the old line been taken again, pieces from 6 and
        // 8 to 12 would be here as well, with a second undo record.
        Assert.Equal(new[] { (2, 6), (2, 8), (6, 16), (8, 18), (16, 18) }, BoardPlayTests.Lines());
        Assert.Single(GameControl.instance!.listUndoModuleInitLine1);
    }
}
