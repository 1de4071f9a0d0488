/*
 * Imports an earlier-version preferences file that holds one value of a million characters and one
 * short value. The long value must be skipped with a warning, while the short one is stored and
 * the settings still reach the disk. The data root and package name are set before CandidatePaths
 * is asked, because the file has to be written where the reader will look.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Storage;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Shell;

public class ImportedTextCapTests
{
    [Fact]
    public void AnOversizedTextFromTheEarlierVersionIsNotCopiedAndTheProgressStillSaves()
    {
        using var t = new TestHost();
        string root = TempFolder.Create();
        try
        {
            t.Runtime.BuildSettings.Set(LegacyPreferencesReader.SettingDataRoot, root);
            var reader = new GameObject("reader").AddComponent<LegacyPreferencesReader>();
            reader.PackageName = "com.Vantor.Skylark";
            string path = reader.CandidatePaths()[0];
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Within the document's own limit, but stored as \uXXXX it would be 6 MB: more than a start reads back.
            File.WriteAllText(path, PrefsXml(("string", "SavedData_Plane", new string('ж', 1_000_000)), ("string", "SavedData_Level", "a%2Bb")));

            using var log = Log.Capture();
            reader.StartCoroutine(reader.ParsePlayerPrefs(["SavedData_Plane", "SavedData_Level"], true));
            var until = DateTime.UtcNow.AddSeconds(20); // the file is read off the main thread
            // Step advances the coroutine while the sleep leaves time for the background read;
            // past the deadline the assert below fails instead of the test hanging.
            while (!reader.HasLoadedPlayerPrefs && DateTime.UtcNow < until) { t.Step(); Thread.Sleep(1); }
            Assert.True(reader.HasLoadedPlayerPrefs);

            Assert.True(log.Has(LogLevel.Warning, "SavedData_Plane holds 1000000 characters"));
            var s = t.Runtime.Settings;
            Assert.False(s.HasKey("SavedData_Plane"));
            Assert.Equal("a+b", s.GetString("SavedData_Level"));
            Assert.Null(s.SaveProblem);
            // Reopening the store from its folder reads the marker from disk, so a value held just
            // in memory would not pass.
            Assert.Equal(1, SettingsStore.Open(t.DataFolder).GetInt(LegacyPreferencesReader.KeyHasParsedRawPrefs));
        }
        finally { TempFolder.Delete(root); }
    }
}
