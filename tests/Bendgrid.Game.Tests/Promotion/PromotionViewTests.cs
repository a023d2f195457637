/*
 * Drives whole headless games through the cross-promotion views: the more-games icon, the
 * offerwall, the interstitial and the store links. Start builds a game whose built-in promotion
 * lists the given bundles, and the Game record wraps its host, finds the views by name and clicks
 * them by position. The tests then read the public state of the views, the log, or the addresses
 * caught by the recording opener. GameManager.gameState and Crosspromotion.instance are static, so
 * a test may change them only after its own game has started.
 */
using System.Numerics;
using Bendgrid.Engine;
using Bendgrid.Game;

namespace Bendgrid.Game.Tests;

public class PromotionViewTests
{
    const string Self = "app.bendgrid.desktop", Tiles = "app.bendgrid.tilecraft", Orbit = "app.bendgrid.orbithop",
        Knots = "app.bendgrid.knots", Harbor = "app.bendgrid.paperharbor", Lumen = "app.bendgrid.lumen";

    /// <summary>
    /// The properties look their object up by name on every access and hold no reference. Once a
    /// test renames or adds a canvas, Canvas, Wall and Inter follow the new names, while MoreGames
    /// goes through HudCanvas and is not affected.
    /// </summary>
    sealed record Game(HeadlessHost host, List<string> log)
    {
        public World World => host.World;
        public GameObject Canvas => World.Find(CrosspromotionMenuManager.CanvasName)!;
        public CrosspromotionOfferwall Wall => Canvas.FindChild(CrosspromotionOfferwall.ObjectName)!.GetComponent<CrosspromotionOfferwall>()!;
        public CrosspromotionInterstital Inter => Canvas.FindChild(CrosspromotionInterstital.ObjectName)!.GetComponent<CrosspromotionInterstital>()!;
        public GameObject MoreGames => World.Find("HudCanvas")!.FindChild(GameCanvas.MoreGamesName)!;
        public void Wait(float s) => host.StepSeconds(s);
        /// <summary>
        /// The click goes to the point where the object lies on the canvas, not to its handler, so
        /// the object must be shown and laid out before this is called.
        /// </summary>
        public void Click(GameObject go) => host.ClickCanvas(UiQuery.CanvasPoint(World, go));
        public List<string> Opened => ((RecordingUrlOpener)World.Urls).Opened;
    }

    /// <summary>The game with a built-in promotion of these apps and no server.</summary>
    static Game Start(string[] bundles, bool wait = true)
    {
        // Knots and Self, for example, become two objects with one appBundle key each, joined by a
        // comma; an empty array gives an empty promotionGP list. The names go in unescaped, so
        // they must hold no quotes.
        string list = string.Join(",", bundles.Select(b => $"{{\"appBundle\": \"{b}\"}}"));
        MemoryResources res = Flow.Content(2, 1, 1).Add(Crosspromotion.offlinePromotionPath,
            $"{{\"promotionActive\": \"On\", \"Platform\": \"Android\", \"AccountGP\": \"BendgridStudio\", \"AppCategoryGP\": \"Puzzle\", \"promotionGP\": [{list}]}}");
        var (host, log) = GameFixture.Start(res);
        var g = new Game(host, log);
        // Passing wait as false lets a test change the scene before the promotion views have come
        // up.
        if (wait) g.Wait(2f); // the menu is in and the more-games icon shown
        return g;
    }

    /// <summary>
    /// Reads the children in sibling order, so comparing the result checks the order of the apps as
    /// well as their names.
    /// </summary>
    static string[] Names(RectTransform content)
    {
        var names = new string[content.transform.childCount];
        for (int i = 0; i < names.Length; i++) names[i] = content.transform.GetChild(i).gameObject.name;
        return names;
    }

    /// <summary>
    /// Each row gives the bundles, the count without this app, the names in the upper and lower
    /// row, and the x position of each row. The first half of the other apps, rounded down, goes
    /// up: of three, one goes up and two go down. The x position is 182.5 for each app in the row,
    /// so two apps give 365.
    /// </summary>
    public static IEnumerable<object[]> Rows() => new[]
    {
        new object[] { new[] { Tiles, Orbit, Knots, Harbor, Self }, 4, new[] { "Tilecraft Garden", "Orbit Hop" }, new[] { "Knot Theory", "Paper Harbor" }, 365f, 365f },
        new object[] { new[] { Tiles, Self, Orbit, Knots }, 3, new[] { "Tilecraft Garden" }, new[] { "Orbit Hop", "Knot Theory" }, 182.5f, 365f },
        new object[] { new[] { Knots, Lumen }, 2, new[] { "Knot Theory" }, new[] { "Lumen Drops" }, 182.5f, 182.5f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_offerwall_lists_the_other_apps_in_two_rows_centred_by_their_size(string[] bundles, int count, string[] up, string[] down, float upX, float downX)
    {
        Game g = Start(bundles);
        g.Click(g.MoreGames);
        CrosspromotionOfferwall wall = g.Wall;
        Assert.True(wall.gameObject.activeSelf);
        Assert.Equal(count, wall.numberOfApps);
        Assert.Equal(up, Names(wall.ContentUp!));
        Assert.Equal(down, Names(wall.ContentDown!));
        Assert.Equal(new Vector2(upX, 0), wall.ContentUp!.anchoredPosition);
        Assert.Equal(new Vector2(downX, 0), wall.ContentDown!.anchoredPosition);
        // The featured app is the first listed one that is not this app, which is also the first
        // name in the upper row: Tiles in the first two rows of data, Knots in the third.
        Assert.Equal(up[0] == "Tilecraft Garden" ? Tiles : Knots, wall.bundle);
    }

    /// <summary>
    /// Two apps have the indices 0 and 1, so one click on Next already reaches the end of the list.
    /// </summary>
    [Fact]
    public void Paging_greys_Previous_at_the_first_app_and_with_two_apps_Next_on_the_second_changes_nothing()
    {
        Game g = Start(new[] { Knots, Lumen });
        g.Click(g.MoreGames);
        CrosspromotionOfferwall wall = g.Wall;
        Assert.Equal((false, CrosspromotionOfferwall.Grey, true), (wall.Previous!.interactable, wall.Previous.GetComponent<Image>()!.color, wall.Next!.interactable));
        g.Click(wall.Next.gameObject);
        Assert.Equal((1, Lumen, "Lumen Drops"), (wall.currentFeaturedIndex, wall.bundle, wall.appName!.text));
        // Next stays enabled on the last app, unlike Previous on the first one; the click that
        // follows must simply leave index and bundle as they are.
        Assert.Equal((true, Color.White, true), (wall.Previous.interactable, wall.Previous.GetComponent<Image>()!.color, wall.Next.interactable));
        g.Click(wall.Next.gameObject);
        Assert.Equal((1, Lumen), (wall.currentFeaturedIndex, wall.bundle));
        g.Click(wall.Previous.gameObject);
        Assert.Equal((0, Knots, false), (wall.currentFeaturedIndex, wall.bundle, wall.Previous.interactable));
    }

    /// <summary>
    /// One copy gives a list holding only this app, zero copies an empty list. Both must count as
    /// nothing to promote.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_no_app_but_this_one_every_view_stays_hidden(int copiesOfThisApp)
    {
        Game g = Start(Enumerable.Repeat(Self, copiesOfThisApp).ToArray());
        Assert.False(g.MoreGames.activeSelf);
        // The views are asked to open directly, because the icon that leads to the offerwall is
        // hidden and cannot be clicked.
        g.Inter.ShowPromotionInterstital();
        g.Wall.ShowPromotionOfferwall();
        g.Wait(0.2f);
        Assert.False(g.Inter.gameObject.activeSelf);
        Assert.False(g.Wall.gameObject.activeSelf);
        // A search that repeats until it meets another app would hang here, as there is none to
        // meet.
        g.Inter.SetApp(); // must end
        Assert.Equal("", g.Inter.bundleID);
    }

    [Fact]
    public void The_interstitial_never_shows_this_app_and_takes_the_landscape_picture_on_a_wide_screen()
    {
        Game g = Start(new[] { Self, Knots, Self, Lumen });
        g.Inter.ShowPromotionInterstital();
        var seen = new HashSet<string>();
        // The set must end up as exactly the two other apps: this app, although listed twice, may
        // not turn up, and neither of the others may be left out.
        for (int i = 0; i < 40; i++) { g.Inter.SetApp(); seen.Add(g.Inter.bundleID); }
        Assert.Equal(new[] { Knots, Lumen }, seen.Order());
        // Same compares references, so this holds only while HouseArt hands out one texture object
        // per app and shape.
        Assert.Same(HouseArt.Portrait(HouseApps.Find(g.Inter.bundleID)!), g.Inter.cover!.texture);
        g.World.ScreenSize = new Vector2(1920, 1080);
        // The picture is chosen when SetApp runs, so the new screen size needs another call. That
        // call may also change the app, which is why the expected picture is looked up from
        // bundleID afterwards.
        g.Inter.SetApp();
        Assert.Same(HouseArt.Landscape(HouseApps.Find(g.Inter.bundleID)!), g.Inter.cover!.texture);
    }

    [Fact]
    public void Store_links_carry_the_referral_with_its_five_character_separators()
    {
        // Knots is the only app left to promote, so the three links differ in nothing but
        // utm_medium.
        Game g = Start(new[] { Knots, Self });
        g.Inter.ShowPromotionInterstital();
        g.Wait(0.5f);
        Assert.Equal("&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=Interstital", g.Inter.referral);
        g.Click(g.Inter.cover!.gameObject);
        g.Click(g.Inter.exitButton!.gameObject);
        Assert.False(g.Inter.gameObject.activeSelf);

        g.Click(g.MoreGames);
        g.Wait(0.5f);
        Assert.Equal("&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=OfferwallPromoApp", g.Wall.referral);
        g.Click(g.Wall.cover!.gameObject);
        // With one app the upper row gets 1 / 2 = 0 entries, so the only entry is in the lower
        // row.
        GameObject entry = g.Wall.ContentDown!.transform.GetChild(0).gameObject;
        Assert.Equal("&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=Offerwall", entry.GetComponent<CrosspromotionOfferwallApp>()!.referral);
        g.Click(entry);
        // The links are compared in click order: interstitial cover, offerwall cover, list entry.
        // The exact list also shows that the exit button and the more-games icon opened no link.
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=app.bendgrid.knots&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=Interstital",
            "https://play.google.com/store/apps/details?id=app.bendgrid.knots&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=OfferwallPromoApp",
            "https://play.google.com/store/apps/details?id=app.bendgrid.knots&amp;referrer=utm_source=app.bendgrid.desktop&amp;utm_medium=Offerwall",
        }, g.Opened);
    }

    /// <summary>
    /// The first row is the one link that opens. Each other row changes a single part of it: the
    /// base address, the identifier, which here carries an extra query part, or the platform.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com", "app.bendgrid.knots", Platforms.Android, true)]
    [InlineData("http://play.example", "app.bendgrid.knots", Platforms.Android, false)]
    [InlineData("market://details?id=", "app.bendgrid.knots", Platforms.Android, false)]
    [InlineData("https://play.google.com", "app.bendgrid.knots&x=", Platforms.Android, false)]
    [InlineData("https://play.google.com", "app.bendgrid.knots", Platforms.iOS, false)]
    public void Only_https_links_with_a_well_formed_identifier_are_opened(string storeAppBase, string bundle, Platforms platform, bool opened)
    {
        // A bare World already has a RecordingUrlOpener, so no game needs to be started.
        var world = new World();
        var links = new StoreLinks { storeWebBase = "https://play.google.com", storeAppLink = storeAppBase + "/store/apps/details?id=" };
        links.Open(world, new CrossPromotionSetup { Platform = platform }, bundle, "&amp;r");
        Assert.Equal(opened ? 1 : 0, ((RecordingUrlOpener)world.Urls).Opened.Count);
    }

    [Fact]
    public void The_more_games_icon_goes_through_the_other_apps_and_wraps()
    {
        Game g = Start(new[] { Tiles, Self, Orbit, Knots });
        var more = g.MoreGames.GetComponent<CrosspromotionMoreGames>()!;
        // Minus one stands before the first app, so the first change lands on Tiles whatever the
        // icon has shown so far.
        more.currentAppIndex = -1;
        var shown = new List<Texture?>();
        // Four changes over three other apps have to come back to the first, passing over this app
        // between Tiles and Orbit.
        for (int i = 0; i < 4; i++) { more.ChangeMoreGamesIcon(); shown.Add(more.Icon!.texture); }
        Assert.Equal(new[] { Tiles, Orbit, Knots, Tiles }.Select(b => HouseArt.Icon(HouseApps.Find(b)!)), shown);
    }

    [Fact]
    public void A_promotion_canvas_without_its_manager_switches_the_icon_off()
    {
        Game g = Start(new[] { Tiles, Knots }, wait: false);
        // After the renaming, the canvas name leads to a new object without a manager. This has to
        // happen before the icon looks for the canvas, hence the start without waiting.
        g.Canvas.name = "Elsewhere";
        g.World.CreateObject(CrosspromotionMenuManager.CanvasName).AddComponent<RectTransform>();
        g.Wait(2f);
        // The message is Serbian and says that the object named CanvasPromotion has no
        // CrosspromotionMenuManager component on it.
        Assert.Contains("Error: Crosspromotion error. Objekat sa imenom CanvasPromotion nema na sebi CrosspromotionMenuManager komponentu", g.log);
        Assert.False(g.MoreGames.activeSelf);
    }

    [Fact]
    public void Without_promotion_data_the_views_count_the_promotion_as_off()
    {
        Game g = Start(new[] { Tiles, Knots });
        // The data is removed only after a normal start, so the views and the icon exist and each
        // way of opening them can be tried.
        Crosspromotion.instance!.promotionData = null;
        g.Inter.ShowPromotionInterstital();
        g.Wall.ShowPromotionOfferwall();
        g.Click(g.MoreGames);
        g.Wait(0.2f);
        Assert.False(g.Inter.gameObject.activeSelf);
        Assert.False(g.Wall.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_open_promotion_menu_and_nothing_else()
    {
        Game g = Start(new[] { Tiles, Knots });
        g.Click(g.MoreGames);
        Assert.True(g.Wall.gameObject.activeSelf);
        // The key press is only queued; the frames stepped by the next line take it up.
        g.World.Keys.QueuePress(Key.Escape);
        g.Wait(0.1f);
        Assert.False(g.Wall.gameObject.activeSelf);
        // The same key press must not also reach the menu below the offerwall and change the game
        // state.
        Assert.Equal(GameState.Menu, GameManager.gameState);
    }

    [Fact]
    public void The_first_return_to_the_menu_from_a_level_opens_the_interstitial_once()
    {
        Game g = Start(new[] { Tiles, Knots });
        for (int round = 0; round < 2; round++)
        {
            // Half a second in Playing lets the running game notice the level before the state
            // goes back to Menu.
            GameManager.gameState = GameState.Playing;
            g.Wait(0.5f);
            GameManager.gameState = GameState.Menu;
            g.Wait(PromotionOnMenu.DelaySeconds + 0.5f);
            Assert.Equal(round == 0, g.Inter.gameObject.activeSelf);
            // Closing it in each round means that an interstitial seen in the second round could
            // only have been opened anew.
            g.Inter.ClosePromotionInterstital();
        }
    }
}
