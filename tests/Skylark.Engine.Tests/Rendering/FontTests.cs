/*
 * Checks that Font.Load answers damaged or foreign files with null and still loads the bundled
 * fonts. Test files go into a temporary folder that Dispose removes, and Log.Capture collects the
 * warnings to be checked.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class FontTests : IDisposable
{
    private readonly string _folder = TempFolder.Create();

    public void Dispose() => TempFolder.Delete(_folder);

    private static string Bundled(string file) => Path.Combine(Font.FontFolder, file);

    [Theory]
    [InlineData(0)]
    [InlineData(11)]       // shorter than the header
    [InlineData(100)]      // inside the table directory
    [InlineData(1000)]
    [InlineData(100_000)]  // every table starts in the file, some end past it
    [InlineData(-1)]       // one byte short of the whole file
    public void AFontCutShortIsRefusedWithOneWarningInsteadOfReachingTheRasteriser(int keep)
    {
        // Cutting a real font leaves the kept bytes right, so the missing end is the only ground
        // for refusal.
        byte[] whole = File.ReadAllBytes(Bundled(Font.RegularFile));
        string path = Path.Combine(_folder, "cut.ttf");
        // A negative count is taken from the end: −1 keeps Length − 1 bytes.
        File.WriteAllBytes(path, whole[..(keep >= 0 ? keep : whole.Length + keep)]);
        using var log = Log.Capture();
        Assert.Null(Font.Load(path));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The warning has to name the path, so that a reader of the log can find the bad file.
        Assert.Contains(path, line.Message);
    }

    [Fact]
    public void OtherFilesAreRefusedAndTheBundledFontsLoad()
    {
        string text = Path.Combine(_folder, "notes.ttf");
        File.WriteAllText(text, "These are not the glyphs you are looking for.");
        using (Log.Capture()) Assert.Null(Font.Load(text));
        Assert.Null(Font.Load(_folder)); // a folder where the file should be

        foreach (var file in new[] { Font.RegularFile, Font.BoldFile })
        {
            // Null from Problem means that the check found nothing wrong; the same bytes must then
            // load as well.
            Assert.Null(FontFile.Problem(File.ReadAllBytes(Bundled(file))));
            var font = Font.Load(Bundled(file));
            Assert.NotNull(font);
            Assert.True(font.HasGlyph('A'));
        }
    }
}
