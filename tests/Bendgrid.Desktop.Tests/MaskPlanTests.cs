/*
 * Tests two pure calculations behind sprite masks, with no window or renderer. MaskPlan.For picks
 * between drawing plainly, drawing through the masks and skipping, from the sprite's bounds, the
 * masks' bounds and the view; PixelBox.Reach gives the bounds a mask shape can cover. Each theory
 * passes a row's name and finds the row again in its static table.
 */
using System.Numerics;
using Bendgrid.Engine;

namespace Bendgrid.Desktop.Tests;

public sealed class MaskPlanTests
{
    /// <summary>
    /// The second corner is exclusive for sprites: the row that starts at y = 960 is expected to be
    /// skipped as off the view.
    /// </summary>
    static readonly PixelBounds View = new(0, 0, 540, 960);

    // The renderer's types are internal, so the theories take a row's name and look the row up.
    static readonly (string name, MaskInteraction interaction, PixelBounds sprite, PixelBounds[] masks, MaskedDraw expected)[] Plans =
    {
        ("unmasked sprite off the view is left to the scissor", MaskInteraction.None, new(-200, 0, -100, 100), [], MaskedDraw.Plain),
        ("inside, a mask over it", MaskInteraction.VisibleInsideMask, new(100, 100, 200, 200), [new(150, 150, 160, 160)], MaskedDraw.ThroughMasks),
        ("inside, masks elsewhere", MaskInteraction.VisibleInsideMask, new(100, 100, 200, 200), [new(300, 300, 320, 320)], MaskedDraw.Skip),
        ("inside, no masks", MaskInteraction.VisibleInsideMask, new(100, 100, 200, 200), [], MaskedDraw.Skip),
        ("inside, parked off the view over a mask", MaskInteraction.VisibleInsideMask, new(-400, 100, -300, 200), [new(-350, 150, 10, 160)], MaskedDraw.Skip),
        ("outside, a mask over it", MaskInteraction.VisibleOutsideMask, new(100, 100, 200, 200), [new(300, 300, 320, 320), new(190, 190, 250, 250)], MaskedDraw.ThroughMasks),
        ("outside, a mask only touching its edge", MaskInteraction.VisibleOutsideMask, new(100, 100, 200, 200), [new(200, 100, 220, 200)], MaskedDraw.Plain),
        ("outside, no masks", MaskInteraction.VisibleOutsideMask, new(100, 100, 200, 200), [], MaskedDraw.Plain),
        ("outside, off the view", MaskInteraction.VisibleOutsideMask, new(0, 960, 100, 1000), [new(0, 900, 100, 1000)], MaskedDraw.Skip),
    };

    public static TheoryData<string> PlanNames => new(Plans.Select(p => p.name));

    [Theory, MemberData(nameof(PlanNames))]
    public void Offscreen_passes_run_only_where_a_mask_meets_a_masked_sprite_in_view(string name)
    {
        // Single throws on a repeated name, so names within a table must be unique.
        var row = Plans.Single(p => p.name == name);
        // Only the bounds carry data here, so the plan must be reached without touching the other
        // two arguments.
        List<MaskArea> masks = row.masks.Select(b => new MaskArea(null!, default, b)).ToList();
        Assert.Equal(row.expected, MaskPlan.For(row.interaction, row.sprite, View, masks));
    }

    /// <summary>
    /// Expected bounds are the shape plus 2 pixels on each side. The upright box centred on 100
    /// with half width 30 starts at 100 - 30 - 2 = 68; the capsule adds its half height of 10 at
    /// both ends, giving 58. The square turned by 45 degrees reaches 10 × √2 + 2 = 16.142.
    /// </summary>
    static readonly (string name, Shape shape, PixelBox box, PixelBounds expected)[] Reaches =
    {
        ("upright box", Shape.Rectangle, new(new Vector2(100, 100), 30, 10, 0), new(68, 88, 132, 112)),
        ("capsule ends stick out by its half width", Shape.Capsule, new(new Vector2(100, 100), 30, 10, 0), new(58, 88, 142, 112)),
        ("box turned a quarter keeps its unturned extent too", Shape.Rectangle, new(new Vector2(100, 100), 30, 10, 90), new(68, 68, 132, 132)),
        ("square turned an eighth", Shape.Rectangle, new(new Vector2(0, 0), 10, 10, 45), new(-16.142f, -16.142f, 16.142f, 16.142f)),
    };

    public static TheoryData<string> ReachNames => new(Reaches.Select(r => r.name));

    [Theory, MemberData(nameof(ReachNames))]
    public void Reach_covers_the_shape_however_it_is_turned(string name)
    {
        var row = Reaches.Single(r => r.name == name);
        PixelBounds r = row.box.Reach(row.shape);
        Assert.Equal((row.expected.X0, row.expected.Y0, row.expected.X1, row.expected.Y1), (Round(r.X0), Round(r.Y0), Round(r.X1), Round(r.Y1)));
    }

    /// <summary>
    /// Thousandths are enough to compare the turned square, whose exact reach has endless decimals.
    /// </summary>
    static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
