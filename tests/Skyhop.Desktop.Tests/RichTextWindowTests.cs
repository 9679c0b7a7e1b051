using System.Text.Json;
using Raylib_cs;
using Skyhop.Desktop.Tests.Harness;

namespace Skyhop.Desktop.Tests;

/// <summary>A rich-text label drawn in the real window: each character where its place and offset say, in its own colour.</summary>
public sealed class RichTextWindowTests
{
    [WindowFact]
    public void Each_character_is_drawn_at_its_place_plus_its_offset_in_its_colour_and_a_clear_one_not_at_all()
    {
        string dir = Directory.CreateTempSubdirectory("skyhop-richtext").FullName;
        try
        {
            var (code, output) = VirtualScreen.Run(VirtualScreen.DotnetHost(),
                ["exec", typeof(WindowHarness).Assembly.Location, "richtext", dir], TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            var frame = Screenshot.Load(Path.Combine(dir, "frame.png"));
            var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json"))).RootElement;
            var places = report.GetProperty("places").EnumerateArray()
                .Select(p => (X: p[0].GetSingle(), Y: p[1].GetSingle())).ToArray();
            float scale = report.GetProperty("scale").GetSingle();

            // An I stands just right of its pen, above the baseline, within a quarter of an em; letters are given by their place among the four.
            (float X, float Y)? Ink(int character, Func<Color, bool> isOfColour, float shift = 0f)
            {
                var (px, py) = places[character];
                px += shift;
                int em = (int)(RichTextHarness.FontSize * scale);
                var found = new List<(int X, int Y)>();
                for (int y = (int)py - em; y < (int)py + em / 4; y++)
                {
                    for (int x = (int)px - 2; x < (int)px + em / 4; x++)
                    {
                        if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && isOfColour(frame.At(x, y)))
                            found.Add((x, y));
                    }
                }
                return found.Count < 50 ? null : ((float)found.Average(f => f.X), (float)found.Average(f => f.Y));
            }

            static bool Red(Color c) => c.R > 200 && c.G < 60 && c.B < 60;
            static bool Green(Color c) => c.G > 150 && c.R < 60 && c.B < 60;
            static bool Blue(Color c) => c.B > 200 && c.R < 60 && c.G < 60;
            static bool Inked(Color c) => c.R < 200 || c.G < 200 || c.B < 200;

            var red = Ink(0, Red);
            var blue = Ink(3, Blue);
            Assert.True(red is not null, "no red I at the first letter");
            Assert.True(blue is not null, "no blue I at the last letter");
            // The transparent letter leaves only the white ground behind it.
            Assert.Null(Ink(2, Inked));

            // The moved letter: as far right and up of where it would stand as its offset says.
            float dx = RichTextHarness.Moved.X * RichTextHarness.OffsetScale * scale;
            float dy = RichTextHarness.Moved.Y * RichTextHarness.OffsetScale * scale;
            Assert.Null(Ink(1, Green));
            var green = Ink(1, Green, shift: dx);
            Assert.True(green is not null, "no green I right of the second letter's place");
            float stillX = red!.Value.X + (places[1].X - places[0].X);
            Assert.InRange(green!.Value.X - stillX, dx - 2f, dx + 2f);
            Assert.InRange(red.Value.Y - green.Value.Y, dy - 2f, dy + 2f);

            Assert.False(report.GetProperty("relaidOut").GetBoolean(), "painting and moving characters laid the label out again");
            Assert.Equal(3, report.GetProperty("characters").GetInt32());
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("SKYHOP_KEEP_SCREENSHOTS") is null)
                Directory.Delete(dir, recursive: true);
        }
    }
}
