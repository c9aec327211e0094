/*
 * Tests PreferenceStore through real files: values must survive into a second store opened on the
 * same path, and an unreadable file must lead to an empty, usable store. Every run works in its
 * own temporary folder, which the finally block removes even when an assertion fails.
 */
using Ardent.Engine;

namespace Ardent.Engine.Tests;

public class PreferenceTests
{
    [Fact]
    public void ValuesPersistAcrossStores()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ardent-prefs-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "preferences.json");
        try
        {
            var a = new PreferenceStore(path);
            a.SetInt("UserAgreement", 1);
            a.SetFloat("volume", 0.25f);
            // Non-ASCII letters, quotes and a newline check that text is escaped and encoded
            // without loss.
            a.SetString("UserID", "玩家 \"one\"\n");
            a.SetInt("gone", 5);
            a.DeleteKey("gone");
            a.Save();
            // The side file must be gone once Save has returned.
            Assert.False(File.Exists(path + ".new"));

            // A second store sees only what reached the disk, not the first one's memory.
            var b = new PreferenceStore(path);
            Assert.Equal(1, b.GetInt("UserAgreement"));
            Assert.Equal(0.25f, b.GetFloat("volume"));
            Assert.Equal("玩家 \"one\"\n", b.GetString("UserID"));
            Assert.False(b.HasKey("gone"));
            // A key read as another type falls back.
            Assert.Equal(7, b.GetInt("UserID", 7));
            // A key holds one value of one type, so writing text replaces the int.
            b.SetString("UserAgreement", "x");
            Assert.Equal(-1, b.GetInt("UserAgreement", -1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Broken syntax, an unknown type tag, a wrong root element and an empty file must all be
    /// treated alike.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"k\": {\"t\": \"q\", \"v\": 1}}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void DamagedFileStartsEmptyWithOneErrorLine(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ardent-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, content);
        var errors = new List<string>();
        // Log events are global, so only errors naming this path are kept, and the lock covers
        // messages from other threads.
        LogReceiver r = (m, _, k) => { if (k == LogKind.Error && m.Contains(path)) lock (errors) errors.Add(m); };
        Log.MessageReceived += r;
        try
        {
            var store = new PreferenceStore(path);
            Assert.False(store.HasKey("k"));
            Assert.Equal(3, store.GetInt("k", 3));
            store.SetInt("k", 4);
            store.Save();
            Assert.Equal(4, new PreferenceStore(path).GetInt("k"));
            // Counted after the second store has opened, so the saved file must load without
            // another error.
            Assert.Single(errors);
            Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        }
        finally
        {
            Log.MessageReceived -= r;
            Directory.Delete(dir, true);
        }
    }
}
