using System.Text;
using Bendgrid.Engine;
using CsCheck;

namespace Bendgrid.Engine.Tests;

/// <summary>Damaged preference files of every shape: the store never throws, and a good backup is never lost.</summary>
public sealed class PreferencesPropertyTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-prefprop-" + Guid.NewGuid().ToString("N"));

    public PreferencesPropertyTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    const string Good = "{\n  \"strings\": {\n    \"Data\": \"{\\\"coinCount\\\":120}\"\n  },\n  \"ints\": {\n    \"First\": 1\n  }\n}";

    static Gen<byte[]> Damaged =>
        Gen.OneOf(
            Gen.Byte.Array[0, 300],
            Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Int[1, 40], Gen.Byte.Array[0, 8]).Select((at, cut, junk) =>
            {
                byte[] good = Encoding.UTF8.GetBytes(Good);
                int end = Math.Min(good.Length, at + cut);
                return good[..at].Concat(junk).Concat(good[end..]).ToArray();
            }));

    [Fact]
    public void Any_file_loads_without_throwing_and_an_unreadable_one_falls_back_to_the_backup()
    {
        int n = 0;
        Damaged.Sample(bytes =>
        {
            string sub = Path.Combine(dir, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(sub);
            string path = Path.Combine(sub, "preferences.json");
            File.WriteAllText(path + ".bak", Good);
            File.WriteAllBytes(path, bytes);
            Log.WriteToConsole = false;
            var prefs = new Preferences(path);
            Assert.Equal(Good, File.ReadAllText(path + ".bak")); // the backup is never overwritten by damage
            if (!prefs.ReadIntact) Assert.Equal("{\"coinCount\":120}", prefs.GetString("Data"));
        }, iter: 1_500, threads: 1);
    }
}
