/*
 * Builds the picker's sheet and connects each button to a FreeFlightPicker, which keeps the
 * choices as indexes. Buttons go into the picker's lists in index order, because it lights the
 * chosen one by its position. The sheet ends up hidden, and the picker's Show opens it.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.World;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.FreeFlight;

/// <summary>Builds the free-flight picker's sheet (hidden until asked for) over a dimmed backdrop.</summary>
public static class FreeFlightPickerBuilder
{
    public const int Depth = 90;

    public static FreeFlightPicker Build(UiRoot root)
    {
        var screen = Dimmed(root, "Free Flight Picker", Depth, 0.55f);
        screen.FocusScope = true;
        var picker = new FreeFlightPicker { Sheet = screen };
        var sheet = Sheet(screen, "Picker Sheet", Vector2.Zero, new Vector2(980f, 600f), Paper, Depth + 1);
        Ui.Label(sheet, "[b]Free flight[/b]", new Vector2(0f, 262f), 38f, Ink, Depth + 3);
        Ui.Label(sheet, "Any airport, any sky: the aircraft flies on its wings alone. No mission, no rating.", new Vector2(0f, 226f), 17f, InkSoft, Depth + 3);

        float left = -450f;
        Caption(sheet, "AIRPORT", new Vector2(left, 192f), Depth + 3);
        var airports = AirportList.All;
        for (int i = 0; i < airports.Count; i++)
        {
            // The lambda needs its own copy of i; the loop variable is shared, so every button
            // would otherwise choose airports.Count. Four columns 225 apart fill the 900 width,
            // and three rows (160, 114, 68) fit above the START caption at 38.
            int col = i % 4, row = i / 4, index = i;
            var b = Button(sheet, airports[i].Name + " (" + airports[i].Code + ")", new Vector2(-337.5f + col * 225f, 160f - row * 46f),
                new Vector2(215f, 40f), FreeFlightPicker.NotChosen, () => picker.ChooseAirport(index), Depth + 3, fontSize: 17f);
            b.GameObject.Name = "Airport " + airports[i].Code;
            picker.AirportButtons.Add(b);
        }
        // The first airport's runway numbers are only initial captions; the picker rewrites them
        // on each refresh. The list must not be empty.
        Row(sheet, picker.StartButtons, "START", 6f, FreeFlightPicker.StartCaptions(airports[0]), picker.ChooseStart, left);
        // The picker casts a button's index back to the enum, so the values must run from 0
        // without gaps, here and for the weather.
        Row(sheet, picker.TimeButtons, "TIME OF DAY", -74f, Enum.GetValues<FreeFlightTime>().Select(FreeFlightSetup.TimeName).ToArray(), picker.ChooseTime, left);
        Row(sheet, picker.WeatherButtons, "WEATHER", -154f, Enum.GetValues<FreeFlightWeather>().Select(FreeFlightSetup.WeatherName).ToArray(), picker.ChooseWeather, left);

        Button(sheet, "Back", new Vector2(-160f, -250f), new Vector2(220f, 54f), Slate, picker.Back, Depth + 3, fontSize: 22f);
        picker.TakeOffButton = Button(sheet, "[b]Take off[/b]", new Vector2(130f, -250f), new Vector2(300f, 58f), Go, picker.TakeOff, Depth + 3, fontSize: 26f);
        screen.DefaultFocus = picker.TakeOffButton;
        screen.Back += picker.Back;
        screen.GameObject.AddComponent(picker);
        screen.GameObject.SetActive(false);
        return picker;
    }

    /// <summary>
    /// Splits 900 evenly among the captions: three give centres at −300, 0 and 300, each button 290
    /// wide with a gap of 10.
    /// </summary>
    private static void Row(UiSprite sheet, List<UiButton> into, string caption, float y, string[] captions, Action<int> choose, float left)
    {
        Caption(sheet, caption, new Vector2(left, y + 32f), Depth + 3);
        float width = 900f / captions.Length - 10f;
        for (int i = 0; i < captions.Length; i++)
        {
            int index = i;
            var b = Button(sheet, captions[i], new Vector2(-450f + (i + 0.5f) * (900f / captions.Length), y), new Vector2(width, 42f), FreeFlightPicker.NotChosen,
                () => choose(index), Depth + 3, fontSize: 19f);
            into.Add(b);
        }
    }
}
