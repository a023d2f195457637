using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// The settings record "CrosspromotionData" as JSON: the switch, the store fields (enum names or
/// numbers) and per store a list of apps, each naming its three pictures. An app that is not usable
/// (a bad identifier, a missing picture) is left out with a log line; the rest is kept.
/// </summary>
public static class SetupJson
{
    public const int MaxApps = 24;
    static readonly JsonDocumentOptions options = new() { MaxDepth = 8, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Gives the picture a field names, or null with a reason.</summary>
    public delegate Texture? PictureSource(AppDraft app, string field, string? name, out string? problem);

    public sealed record AppDraft(string appName, string appBundle, string? appIcon, string? appInterstitialPortrait, string? appInterstitialLandscape);

    /// <summary>The record, or null with <paramref name="problem"/> when the text is no settings record.</summary>
    public static CrosspromotionSettings? Read(string text, string source, PictureSource pictures, out string? problem)
    {
        problem = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, options);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            var s = new CrosspromotionSettings
            {
                promotionActive = EnumField(root, "promotionActive", promoActive.Off),
                Platform = EnumField(root, "Platform", Platforms.Empty),
                AccountGP = EnumField(root, "AccountGP", naloziAndroid.Empty),
                AppCategoryGP = EnumField(root, "AppCategoryGP", AppCategories.Empty),
                AccountIOS = EnumField(root, "AccountIOS", naloziIOS.Empty),
                AppCategoryIOS = EnumField(root, "AppCategoryIOS", AppCategories.Empty),
            };
            // Only the running store's list is shown, so only its pictures are decoded; the other is checked for its shape.
            bool android = s.Platform == Platforms.Android;
            s.promotionGP = android ? Apps(root, "promotionGP", source, pictures) : Shape(root, "promotionGP");
            s.promotionIOS = android ? Shape(root, "promotionIOS") : Apps(root, "promotionIOS", source, pictures);
            return s;
        }
        catch (JsonException e) { problem = "it is not readable JSON: " + e.Message; return null; }
        catch (FormatException e) { problem = e.Message; return null; }
    }

    static T EnumField<T>(JsonElement root, string name, T fallback) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out JsonElement v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: false, out T byName) && Enum.IsDefined(byName)) return byName;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(typeof(T), n)) return (T)Enum.ToObject(typeof(T), n);
        throw new FormatException($"its {name} {Excerpt.Of(v.GetRawText())} is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    static List<AppPromotion> Shape(JsonElement root, string name)
    {
        if (root.TryGetProperty(name, out JsonElement arr) && arr.ValueKind != JsonValueKind.Array) throw new FormatException($"its {name} is not a list");
        return new List<AppPromotion>();
    }

    static List<AppPromotion> Apps(JsonElement root, string name, string source, PictureSource pictures)
    {
        var list = new List<AppPromotion>();
        if (!root.TryGetProperty(name, out JsonElement arr)) return list;
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"its {name} is not a list");
        int index = 0;
        foreach (JsonElement e in arr.EnumerateArray())
        {
            index++;
            if (list.Count == MaxApps) { Log.Warning($"Crosspromotion: {source} lists more than {MaxApps} apps in {name}; the rest are left out."); break; }
            if (e.ValueKind != JsonValueKind.Object) { Skip(source, name, index, "it is not an object"); continue; }
            var draft = new AppDraft(Text(e, "appName"), Text(e, "appBundle"), Optional(e, "appIcon"), Optional(e, "appInterstitialPortrait"), Optional(e, "appInterstitialLandscape"));
            if (!PromotionAddress.IsAppIdentifier(draft.appBundle)) { Skip(source, name, index, $"its appBundle '{Excerpt.Of(draft.appBundle)}' is not a store identifier (letters, digits, '_' and '.')"); continue; }
            Texture? icon = pictures(draft, "appIcon", draft.appIcon, out string? p1);
            Texture? portrait = icon == null ? null : pictures(draft, "appInterstitialPortrait", draft.appInterstitialPortrait, out p1);
            Texture? landscape = portrait == null ? null : pictures(draft, "appInterstitialLandscape", draft.appInterstitialLandscape, out p1);
            if (landscape == null) { Skip(source, name, index, p1 ?? "a picture is missing"); continue; }
            list.Add(new AppPromotion(LabelText(draft.appName, source, name, index), draft.appBundle, icon, portrait, landscape));
        }
        return list;
    }

    // an app's name is a label's text on the offerwall: a huge one stalls the text layout for seconds
    static string LabelText(string appName, string source, string list, int index)
    {
        if (appName.AsSpan().IndexOfAnyInRange('\0', '\u001F') >= 0 || appName.AsSpan().IndexOfAnyInRange('\u007F', '\u009F') >= 0)
        {
            // a NUL ends the text for the drawing, and a line break or an escape has no place in a name
            Log.Warning($"Crosspromotion: the name of app {index} of {list} in {source} holds control characters; each is shown as a space.");
            appName = string.Create(appName.Length, appName, static (span, name) =>
            {
                for (int i = 0; i < name.Length; i++) span[i] = char.IsControl(name[i]) ? ' ' : name[i];
            });
        }
        if (appName.Length <= LoadDataControl.MaxLabelText) return appName;
        Log.Warning($"Crosspromotion: the name of app {index} of {list} in {source} is {appName.Length} characters long; only its first {LoadDataControl.MaxLabelText} are shown.");
        int cut = LoadDataControl.MaxLabelText;
        if (char.IsHighSurrogate(appName[cut - 1])) cut--;
        return appName[..cut];
    }

    static void Skip(string source, string list, int index, string why) =>
        Log.Warning($"Crosspromotion: app {index} of {list} in {source} is left out: {why}.");

    static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";

    static string? Optional(JsonElement e, string name) => Text(e, name) is { Length: > 0 } t ? t : null;
}
