using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Bendgrid.Engine;
using CsCheck;

namespace Bendgrid.Engine.Tests;

/// <summary>Damaged preference files of every shape: the store never throws, and a good backup is never lost.</summary>
public sealed class PreferencesPropertyTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-prefprop-" + Guid.NewGuid().ToString("N"));
    int n;

    public PreferencesPropertyTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    const string Good = "{\n  \"strings\": {\n    \"Data\": \"{\\\"coinCount\\\":120}\"\n  },\n  \"ints\": {\n    \"First\": 1\n  }\n}";
    static readonly JsonSerializerOptions relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static Gen<byte[]> Damaged =>
        Gen.OneOf(
            Gen.Byte.Array[0, 300],
            Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Int[1, 40], Gen.Byte.Array[0, 8]).Select((at, cut, junk) =>
            {
                byte[] good = Encoding.UTF8.GetBytes(Good);
                int end = Math.Min(good.Length, at + cut);
                return good[..at].Concat(junk).Concat(good[end..]).ToArray();
            }));

    /// <summary>
    /// The backup survives; a damaged file's record is the backup's, unless the damaged file itself holds a
    /// whole record, written out in its bytes (never one made up by decoding bad bytes as U+FFFD).
    /// </summary>
    void Check(byte[] bytes)
    {
        string sub = Path.Combine(dir, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(sub);
        string path = Path.Combine(sub, "preferences.json");
        File.WriteAllText(path + ".bak", Good);
        File.WriteAllBytes(path, bytes);
        Log.WriteToConsole = false;
        var prefs = new Preferences(path);
        Assert.Equal(Good, File.ReadAllText(path + ".bak")); // the backup is never overwritten by damage
        if (prefs.ReadIntact) return;
        string data = prefs.GetString("Data");
        byte[] written = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(data, relaxed));
        Assert.True(data == "{\"coinCount\":120}" || bytes.AsSpan().IndexOf(written) >= 0,
            $"the record {data} is neither the backup's nor written in the damaged file {Convert.ToHexString(bytes)}");
    }

    [Fact]
    public void Any_file_loads_without_throwing_and_an_unreadable_one_falls_back_to_the_backup() =>
        Damaged.Sample(Check, iter: 1_500, threads: 1);

    [Theory]
    [InlineData("buHod_6tbhh1")] // bytes read as replacement characters
    [InlineData("bK1n3JY1Ia71")] // a string closed by the next key's opening quote
    public void The_seeds_that_found_faults_stay_fixed(string seed) =>
        Damaged.Sample(Check, seed: seed, iter: 1, threads: 1);

    [Fact]
    public void A_record_cut_by_bytes_that_are_not_utf8_comes_from_the_backup()
    {
        // what that seed makes: the record's text broken by D3 41 8C C1, the "ints" section lost
        byte[] bytes = Convert.FromHexString("7B0A202022737472696E6773223A207B0A202020202244617461223A20227B5C22636F696E436F756E745C223A31D3418CC122207D0A7D");
        Check(bytes);
        var prefs = new Preferences(Path.Combine(dir, (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "preferences.json"));
        Assert.Equal("{\"coinCount\":120}", prefs.GetString("Data"));
        Assert.Equal(1, prefs.GetInt("First"));
    }

    [Fact]
    public void A_string_closed_early_by_damage_is_not_taken_as_the_record()
    {
        // what the second seed makes: "120" then DEL and U+068F, the record's closing quote and the comma
        // lost, so the string runs on to the quote that opens "First" and the next key is swallowed
        byte[] bytes = Convert.FromHexString("7B0A202022737472696E6773223A207B0A202020202244617461223A20227B5C22636F696E436F756E745C223A3132307FDA8F20202020224669727374223A20310A20207D0A7D");
        Check(bytes);
        var prefs = new Preferences(Path.Combine(dir, (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "preferences.json"));
        Assert.False(prefs.ReadIntact);
        Assert.Equal("{\"coinCount\":120}", prefs.GetString("Data"));
        Assert.Equal(1, prefs.GetInt("First"));
    }
}
