using System.Globalization;
using System.Text;

namespace LevelLab;

/// <summary>
/// A player who knows nothing of the level: taps and holds at random moments, a second or so apart,
/// holds lasting a tenth of a second to a second and a half. With <c>lookAway</c> above 0, that share of
/// the gaps is a pause of seven to eleven seconds instead, longer than the stuck hint waits.
/// </summary>
internal static class RandomPlayer
{
    public static string Script(Random random, int lastFrame, int firstFrame = 1, double lookAway = 0)
    {
        var text = new StringBuilder();
        int frame = firstFrame + random.Next(20, 90);
        while (frame < lastFrame)
        {
            if (random.NextDouble() < 0.55)
            {
                text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" fire\n");
                frame += 1;
            }
            else
            {
                int length = random.Next(6, 90);
                text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" hold\n");
                frame += length;
                text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" release\n");
            }
            // Only a player who looks away draws for it, so the lab's seeded scripts stay as they were.
            frame += lookAway > 0 && random.NextDouble() < lookAway ? random.Next(420, 700) : random.Next(15, 110);
        }
        return text.ToString();
    }
}
