namespace Bendgrid.Game;

/// <summary>
/// The built-in promotion: the resource "Crosspromotion/CrosspromotionData" holds the settings record,
/// and its apps name house apps by store identifier, whose names and pictures come from the catalogue.
/// </summary>
public static class OfflinePromotion
{
    public static CrosspromotionSettings? Load(IResources resources, string path)
    {
        string? text = resources.Load(path);
        if (text == null) return null;
        CrosspromotionSettings? s = SetupJson.Read(text, path, HousePicture, out string? problem);
        if (s == null) { Log.Error($"Crosspromotion: the built-in settings {path} do not read: {problem}."); return null; }
        foreach (AppPromotion a in s.promotionGP.Concat(s.promotionIOS))
            if (a.appName.Length == 0) a.appName = HouseApps.Find(a.appBundle)!.appName;
        return s;
    }

    static Texture? HousePicture(SetupJson.AppDraft app, string field, string? name, out string? problem)
    {
        problem = null;
        HouseApp? house = HouseApps.Find(app.appBundle);
        if (house == null) { problem = $"'{app.appBundle}' is not an app of the catalogue"; return null; }
        return field switch
        {
            "appIcon" => HouseArt.Icon(house),
            "appInterstitialPortrait" => HouseArt.Portrait(house),
            _ => HouseArt.Landscape(house),
        };
    }
}
