using System.Globalization;

namespace Bendgrid.Game;

/// <summary>The two line palettes: the default one, and one whose families differ by lightness and dashes.</summary>
public enum LinePalette { Default = 0, ColourBlind = 1 }

/// <summary>The size of the interface's texts.</summary>
public enum TextSize { Normal = 0, Large = 1 }

/// <summary>
/// The player's settings, each a preferences key beside the save record (so a reset of progress keeps them):
/// the volumes, reduced motion, the line palette, the text size and fullscreen. The language and the dashed
/// lines have their own homes (<see cref="LanguageManager"/>, <see cref="LineLook"/>). Every write goes through
/// the store and takes effect at once; <see cref="Apply"/> puts them in effect at the start of a run.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "MusicVolume", SoundVolumeKey = "SoundVolume", ReducedMotionKey = "ReducedMotion",
        PaletteKey = "LinePalette", TextSizeKey = "TextSize", FullscreenKey = "Fullscreen";
    public const int VolumeStep = 10;
    /// <summary>How much larger the large texts are, where their box has room.</summary>
    public const float LargeText = 1.25f;

    // read on hot paths (every shake, every entry): kept here, written with the preference
    static bool reduced;
    static LinePalette palette;

    static GameSettings() => StaticResets.Register(() => { reduced = false; palette = LinePalette.Default; });

    /// <summary>No shakes, no elastic entries, no flights or sweeps: instant changes or short fades.</summary>
    public static bool ReducedMotion => reduced;

    public static LinePalette Palette => palette;

    public static int MusicVolume(Preferences prefs) => Math.Clamp(prefs.GetInt(MusicVolumeKey, 100), 0, 100);
    public static int SoundVolume(Preferences prefs) => Math.Clamp(prefs.GetInt(SoundVolumeKey, 100), 0, 100);
    public static bool IsReducedMotion(Preferences prefs) => prefs.GetInt(ReducedMotionKey, 0) == 1;
    public static LinePalette PaletteOf(Preferences prefs) => prefs.GetString(PaletteKey, "") == nameof(LinePalette.ColourBlind) ? LinePalette.ColourBlind : LinePalette.Default;
    public static TextSize TextSizeOf(Preferences prefs) => prefs.GetString(TextSizeKey, "") == nameof(TextSize.Large) ? TextSize.Large : TextSize.Normal;
    public static bool IsFullscreen(Preferences prefs) => prefs.GetInt(FullscreenKey, 0) == 1;

    /// <summary>Puts the kept settings in effect: on the first frame of a run, and in tests.</summary>
    public static void Apply(World world)
    {
        Preferences prefs = world.Prefs;
        reduced = IsReducedMotion(prefs);
        palette = PaletteOf(prefs);
        world.TextEnlarge = TextSizeOf(prefs) == TextSize.Large ? LargeText : 1f;
        if (prefs.HasKey(FullscreenKey)) world.Fullscreen = IsFullscreen(prefs);
        AudioManager.ApplyVolumes();
    }

    public static void SetMusicVolume(World world, int percent) => SetVolume(world, MusicVolumeKey, percent);
    public static void SetSoundVolume(World world, int percent) => SetVolume(world, SoundVolumeKey, percent);

    static void SetVolume(World world, string key, int percent)
    {
        world.Prefs.SetInt(key, Math.Clamp(percent, 0, 100));
        world.Prefs.Flush();
        AudioManager.ApplyVolumes();
    }

    public static void SetReducedMotion(World world, bool on)
    {
        reduced = on;
        world.Prefs.SetInt(ReducedMotionKey, on ? 1 : 0);
        world.Prefs.Flush();
        Log.Info("Reduced motion is : " + (on ? "True" : "False"));
    }

    public static void SetPalette(World world, LinePalette p)
    {
        palette = p;
        world.Prefs.SetString(PaletteKey, p.ToString());
        world.Prefs.Flush();
        Log.Info("Line palette is : " + p);
        if (GameControl.instance is { } gc)
            foreach (Line l in gc.listLine) l.ApplyDashes();
    }

    public static void SetTextSize(World world, TextSize size)
    {
        world.TextEnlarge = size == TextSize.Large ? LargeText : 1f;
        world.Prefs.SetString(TextSizeKey, size.ToString());
        world.Prefs.Flush();
        Log.Info("Text size is : " + size);
    }

    public static void SetFullscreen(World world, bool on)
    {
        world.Fullscreen = on;
        Keep(world, on);
    }

    /// <summary>The window's state as the host shows it (F11 too), kept for the next run.</summary>
    internal static void Keep(World world, bool fullscreen)
    {
        if (world.Prefs.HasKey(FullscreenKey) && IsFullscreen(world.Prefs) == fullscreen) return;
        world.Prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        world.Prefs.Flush();
    }

    /// <summary>The settings as the state file reports them.</summary>
    public static Dictionary<string, object> Report(World world)
    {
        Preferences prefs = world.Prefs;
        return new Dictionary<string, object>
        {
            ["language"] = LanguageManager.Shown.ToString(),
            ["musicVolume"] = MusicVolume(prefs),
            ["soundVolume"] = SoundVolume(prefs),
            ["musicOn"] = GameManager.dataSave?.isMusicOn ?? false,
            ["soundOn"] = GameManager.dataSave?.isSoundOn ?? false,
            ["reducedMotion"] = IsReducedMotion(prefs),
            ["linePalette"] = PaletteOf(prefs).ToString(),
            ["dashedLines"] = LineLook.IsDashed(prefs),
            ["textSize"] = TextSizeOf(prefs).ToString(),
            ["fullscreen"] = world.Fullscreen,
        };
    }

    /// <summary>A volume as shown beside its slider.</summary>
    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
}

/// <summary>How long a movement takes and how it eases, with reduced motion in mind: no movement then, the end shown at once.</summary>
public static class Motion
{
    /// <summary>The seconds of a slide, a pop or a flight: none with reduced motion.</summary>
    public static float Seconds(float seconds) => GameSettings.ReducedMotion ? 0f : seconds;

    /// <summary>An ease that overshoots or bounces, or a plain one with reduced motion.</summary>
    public static Ease Of(Ease ease) => GameSettings.ReducedMotion ? Ease.Linear : ease;
}

/// <summary>Puts the kept settings in effect as the main scene starts, and keeps the window's fullscreen (F11 too) for the next run.</summary>
public sealed class SettingsKeeper : Component
{
    bool fullscreen;

    protected override void OnCreate()
    {
        GameSettings.Apply(World);
        fullscreen = World.Fullscreen;
    }

    protected override void OnFrame()
    {
        if (World.Fullscreen == fullscreen) return;
        fullscreen = World.Fullscreen;
        GameSettings.Keep(World, fullscreen);
    }
}
