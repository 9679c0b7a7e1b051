/*
 * Exercises the desktop's sensor plugin through the Java bridge, by class and method name, with
 * the hold control as its only input. Listening boots an empty scene and leaves the plugin
 * started; a test then sets the hold control on the host, steps a frame and takes the value with
 * Read. The step comes between the two because presses are counted by frame, not by read.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Platform;

public class ProximitySensorPluginTests
{
    /// <summary>
    /// The preferences have to be given here, since the runtime is built over them. The three
    /// plugin calls are recorded in this order, and the first test compares that record as a whole.
    /// </summary>
    private static (PlatformGame Game, JavaObject Plugin) Listening(IReadOnlyDictionary<string, int>? stored = null)
    {
        var game = new PlatformGame(stored).Start(_ => { });
        var plugin = game.Java.GetClass(GameSettings.SensorPluginClass).CallStatic<JavaObject>("getInstance")!;
        plugin.Call("setSamplingPeriod", 50000);
        plugin.Call("startSensorListening", "proximity");
        return (game, plugin);
    }

    /// <summary>
    /// Only usable while the plugin listens: after terminate the call answers null and the index
    /// would throw.
    /// </summary>
    private static float Read(JavaObject plugin) => plugin.Call<float[]>("getSensorValues", "proximity")![0];

    [Fact]
    public void It_answers_by_name_and_keeps_the_sampling_period_unchanged()
    {
        var (game, plugin) = Listening();
        var sensor = game.Platform.Sensor;

        Assert.Same(plugin, game.Java.GetClass(GameSettings.SensorPluginClass).CallStatic<JavaObject>("getInstance"));
        Assert.Equal(new[] { 50000 }, sensor.SamplingPeriods);
        Assert.True(sensor.IsListening);
        Assert.Single(plugin.Call<float[]>("getSensorValues", "proximity")!);
        Assert.Null(plugin.Call<float[]>("getSensorValues", "light"));

        plugin.Call("terminate");
        Assert.False(sensor.IsListening);
        Assert.Null(plugin.Call<float[]>("getSensorValues", "proximity"));
        // The second getInstance comes from the Assert.Same above. The three getSensorValues calls
        // made so far are absent, so reads are not part of this record.
        Assert.Equal(
            new[] { "getInstance", "setSamplingPeriod 50000", "startSensorListening proximity", "getInstance", "terminate" },
            sensor.Calls);
        // The period is an integer to the bridge: 50000 is accepted, while a float argument finds
        // no match and throws.
        Assert.Throws<JavaException>(() => plugin.Call("setSamplingPeriod", 0.05f));
    }

    [Fact]
    public void The_reading_is_zero_exactly_while_the_hold_control_is_down()
    {
        var (game, plugin) = Listening();

        Assert.Equal(ProximitySensorPlugin.FarReading, Read(plugin));
        game.Host.Hold();
        game.Host.Step();
        Assert.Equal(0f, Read(plugin));
        game.Host.Step();
        Assert.Equal(0f, Read(plugin));
        game.Host.Release();
        game.Host.Step();
        Assert.Equal(ProximitySensorPlugin.FarReading, Read(plugin));
    }

    [Fact]
    public void With_the_toggle_setting_each_press_covers_or_uncovers()
    {
        var (game, plugin) = Listening(new Dictionary<string, int> { [GameSettings.HoldTogglePreference] = 1 });
        var readings = new List<float>();
        // Only a change from up to down is a press, so there are two, at the first and fifth
        // entries. The first covers and lasts through the release (four zeros), the second
        // uncovers (three far readings).
        bool[] holdDown = { true, true, false, false, true, false, false };
        foreach (bool down in holdDown)
        {
            if (down)
                game.Host.Hold();
            else
                game.Host.Release();
            game.Host.Step();
            // A second read in the same frame does not count as another press.
            Read(plugin);
            readings.Add(Read(plugin));
        }

        const float far = ProximitySensorPlugin.FarReading;
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, far, far, far }, readings);
    }
}
