/*
 * Checks the catalogue of house apps and the art drawn for them. The art test relies on HouseArt
 * handing back the same texture for the same app.
 */
using System.Text.RegularExpressions;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class HouseAppsTests
{
    [Fact]
    public void The_catalogue_has_safe_unique_identifiers_and_holds_this_app()
    {
        var ids = HouseApps.All.Select(a => a.appBundle).ToList();
        Assert.All(ids, id => Assert.Matches(new Regex("^[A-Za-z0-9_.]+$"), id));
        // Distinct drops repeats, so the two counts differ as soon as two entries share a bundle
        // identifier.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.NotNull(HouseApps.Find(new AppInfo().identifier));
    }

    [Fact]
    public void Art_is_drawn_once_at_its_sizes()
    {
        // Only the first entry is drawn, so the sizes below are proved for that app alone.
        HouseApp app = HouseApps.All[0];
        Texture icon = HouseArt.Icon(app);
        Assert.Same(icon, HouseArt.Icon(app));
        Assert.Equal((192, 192), (icon.width, icon.height));
        Assert.Equal((270, 480), (HouseArt.Portrait(app).width, HouseArt.Portrait(app).height));
        Assert.Equal((480, 270), (HouseArt.Landscape(app).width, HouseArt.Landscape(app).height));
        Assert.NotEqual(icon.GetPixel(0, 0), icon.GetPixel(96, 96)); // a motif over the gradient
    }
}
