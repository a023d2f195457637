namespace Bendgrid.Game;

/// <summary>One of the publisher's own apps: what the house ads and the built-in promotion show.</summary>
public sealed record HouseApp(string appName, string appBundle, string tagline, Color primary, Color secondary, HouseMotif motif);

/// <summary>The kind of picture an app's art is drawn with.</summary>
public enum HouseMotif { Tiles, Orbits, Knots, Waves, Drops, Bends }

/// <summary>
/// The publisher's catalogue, built in: fictional apps of ours, with art drawn by code. The house ad
/// network fills its ads from it and the offline promotion lists it. The game itself is in it too;
/// the views leave out the running app.
/// </summary>
public static class HouseApps
{
    public static readonly IReadOnlyList<HouseApp> All = new[]
    {
        new HouseApp("Tilecraft Garden", "app.bendgrid.tilecraft", "Grow a garden one tile at a time", Color.Hex("#34C759"), Color.Hex("#0E4D64"), HouseMotif.Tiles),
        new HouseApp("Orbit Hop", "app.bendgrid.orbithop", "Leap from moon to moon", Color.Hex("#FF8A00"), Color.Hex("#1B2A6B"), HouseMotif.Orbits),
        new HouseApp("Knot Theory", "app.bendgrid.knots", "Untangle a hundred knots", Color.Hex("#FF5FA2"), Color.Hex("#3D1F5C"), HouseMotif.Knots),
        new HouseApp("Paper Harbor", "app.bendgrid.paperharbor", "Fold boats, fill the harbour", Color.Hex("#3D9BE9"), Color.Hex("#0B3A55"), HouseMotif.Waves),
        new HouseApp("Lumen Drops", "app.bendgrid.lumen", "Light every lantern", Color.Hex("#FFB400"), Color.Hex("#2A1F6B"), HouseMotif.Drops),
        new HouseApp("Bendgrid", "app.bendgrid.desktop", "Bend lines into shapes", Color.Hex("#7B61FF"), Color.Hex("#2A1F6B"), HouseMotif.Bends),
    };

    public static HouseApp? Find(string bundle)
    {
        foreach (HouseApp a in All)
            if (a.appBundle == bundle) return a;
        return null;
    }
}
