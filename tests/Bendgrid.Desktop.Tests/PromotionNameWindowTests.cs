using System.Text.Json.Nodes;

namespace Bendgrid.Desktop.Tests;

/// <summary>Promoted apps' names as the offerwall draws them: a name of thousands of characters stays inside its panel.</summary>
public sealed class PromotionNameWindowTests : WindowTestBase
{
    [Fact]
    public void A_name_of_4096_characters_is_cut_short_of_the_panels_edge()
    {
        string shot = Path.Combine(dir, "offerwall.png");
        // check-texts fails the run for a label whose text needs more room than its box
        string script = Script($"+0 wait-state Menu 600\n+150 tap CrosspromotionMoreGames\n+40 shot {shot}\n+1 check-texts\n+1 quit\n");
        var r = GameProcess.RunChanged(content =>
        {
            string file = Path.Combine(content, "Crosspromotion", "CrosspromotionData.json");
            JsonNode data = JsonNode.Parse(File.ReadAllText(file))!;
            data["promotionGP"]![0]!["appName"] = new string('W', 4096);
            File.WriteAllText(file, data.ToJsonString());
        }, Path.Combine(dir, "data"), "--fixed-step", "--ads", "none", "--script", script);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // the featured name starts beside its icon and used to run on over the panel's edge (x 515 of 540):
        // right of the ellipsis the white panel stays white up to its edge
        int dark = CountPixels(shot, 480, 462, 510, 496, c => c.R < 160 && c.G < 160 && c.B < 160);
        Assert.True(dark == 0, $"{dark} dark pixels near the panel's edge: the name runs into it");
        Assert.True(CountPixels(shot, 150, 462, 400, 496, c => c.R < 160 && c.G < 160 && c.B < 160) > 200, "the name is not drawn at all");
    }
}
