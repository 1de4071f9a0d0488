/*
 * Checks how the airport list is read, from the shipped world file to damaged copies of it, and
 * that the extreme sizes it accepts can be built. Load takes JSON text and throws
 * InvalidDataException with a message naming the entry and field, while Read takes a path and
 * returns null with a fault text instead. The field tests alter one value in the shipped file, so
 * they depend on its order and contents.
 */
using System.Text.Json.Nodes;
using Skylark.Game.Content;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class AirportListTests
{
    private static string WorldText => File.ReadAllText(GameAssets.PathOf("world", AirportList.FileName));

    [Fact]
    public void TheShippedWorldFileLoads()
    {
        Assert.Null(AirportList.Fault);
        // The number of airports in the shipped file. The byte order mark test below expects the
        // same number, so adding an airport changes both.
        Assert.Equal(11, AirportList.All.Count);
    }

    /// <summary>
    /// Indexes are positions in the shipped file. The "gul" row needs Gull Island to be an entry
    /// other than number 6, so reordering the airports can break it.
    /// </summary>
    [Theory]
    [InlineData(0, "width", 1e30, "airports[0].width: 1E+30 is outside 10 to 120")]
    [InlineData(0, "width", 0, "airports[0].width: 0 is outside 10 to 120")]
    [InlineData(2, "length", 99999, "airports[2].length: 99999 is outside 400 to 4000")]
    [InlineData(3, "x", -40000, "airports[3].x: -40000 is outside -32000 to 32000")]
    [InlineData(4, "elevation", -3, "airports[4].elevation: -3 is outside 0 to 1500")]
    [InlineData(5, "heading", "east", "airports[5].heading: must be a number")]
    [InlineData(6, "code", null, "airports[6].code: is missing")]
    [InlineData(6, "code", "a b", "airports[6].code: \"a b\" must be letters and digits")]
    [InlineData(6, "code", "gul", "airports[6].code: \"gul\" is used twice (also by Gull Island)")]
    [InlineData(7, "name", "", "airports[7].name: must be a non-empty text")]
    [InlineData(7, "name", "A name far too long for the sign over the terminal door", "airports[7].name: is 55 characters long; at most 40 are read")]
    public void ABrokenAirportIsRefusedNamingTheFileTheEntryAndTheField(int index, string field, object? value, string expected)
    {
        // Parsed afresh for each row, so one row's damage does not reach the next.
        var root = JsonNode.Parse(WorldText)!.AsObject();
        var entry = root["airports"]![index]!.AsObject();
        // A null value takes the member out altogether, which is what "is missing" reports, rather
        // than writing a JSON null.
        if (value == null) entry.Remove(field);
        else entry[field] = System.Text.Json.JsonSerializer.SerializeToNode(value);
        var e = Assert.Throws<InvalidDataException>(() => AirportList.Load(root.ToJsonString()));
        // The whole message is compared, including how numbers are printed: 1e30 must read 1E+30.
        Assert.Equal("airports.json: " + expected, e.Message);
    }

    [Theory]
    [InlineData("{ \"airports\": [", "airports.json: not valid JSON")]
    [InlineData("[]", "airports.json: must be an object")]
    [InlineData("{ \"places\": [] }", "airports.json: airports: is missing")]
    [InlineData("{ \"airports\": {} }", "airports.json: airports: must be a list")]
    [InlineData("{ \"airports\": [3, 4] }", "airports.json: airports[0]: must be an object")]
    [InlineData("{ \"airports\": [] }", "airports.json: airports: must list at least two airports")]
    [InlineData("{ \"airports\": [{ \"code\": \"\\ud800\" }, {}] }", "airports.json: airports[0].code: is not valid text")]
    public void AWorldFileOfTheWrongShapeIsRefusedByName(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AirportList.Load(json));
        // Only the start is compared, so further detail may follow it.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void AWorldFileThatIsNotThereOrTooLargeIsAFaultNotAnException()
    {
        string folder = TempFolder.Create();
        try
        {
            Assert.Null(AirportList.Read(Path.Combine(folder, "airports.json"), out var fault));
            Assert.Equal("airports.json: there is no such file", fault);
            string big = Path.Combine(folder, "big.json");
            // The spaces alone fill the limit and the 18 characters around them push the file over
            // it. The content is still valid JSON, so size is the reason for the fault.
            File.WriteAllText(big, "{ \"airports\": [" + new string(' ', (int)AirportList.MaxFileBytes) + "] }");
            Assert.Null(AirportList.Read(big, out fault));
            // The fault says airports.json although the file read is big.json: the name in the
            // message does not follow the path.
            Assert.StartsWith("airports.json: the file is larger than", fault);
            string withBom = Path.Combine(folder, "bom.json");
            // UTF8Encoding(true) writes a byte order mark first, which Read has to accept.
            File.WriteAllText(withBom, WorldText, new System.Text.UTF8Encoding(true));
            Assert.Equal(11, AirportList.Read(withBom, out fault)!.Count);
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public void TheLargestRunwaysTheFileAllowsBuildInAWorldOfBoundedSize()
    {
        using var t = new TestHost();
        // Places the two airports in opposite corners, at the margin inside the play area's edge.
        // The headings -360 and 360 cover both ends of a full turn.
        float reach = WorldMap.PlayAreaHalfSize - AirportList.EdgeMargin;
        var small = AirportBuilder.Build(new Airport("S", "Small", new(reach, 0f, -reach), -360f, AirportList.MinLength, AirportList.MinWidth));
        // Size is measured as the number of transforms under the airport's root.
        int smallCount = small.Root.GetComponentsInChildren<Skylark.Engine.Core.Transform>().Count();
        var large = AirportBuilder.Build(new Airport("L", "Large", new(-reach, AirportList.MaxElevation, reach), 360f, AirportList.MaxLength, AirportList.MaxWidth));
        int largeCount = large.Root.GetComponentsInChildren<Skylark.Engine.Core.Transform>().Count();
        // Runway lights go with the length, so the largest is bigger, but by a few times, not without end.
        Assert.InRange(largeCount, smallCount, smallCount * 20);
    }
}
