/*
 * Checks InputScript, which reads lines of a frame number, an action and its arguments into
 * events. One test covers each action in a valid script, the other the error for a bad line.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class ScriptTests
{
    [Fact]
    public void ReadsEveryKindOfInputInFrameOrder()
    {
        // Frame 10 is written before frame 5 on purpose: the events must come out sorted by frame,
        // and comments must be dropped.
        var script = InputScript.Load("s.txt", """
            # a comment line
            10 fire
            5 fire 640 360   # trailing comment
            12 click SettingsButton
            20 hold
            30 release
            40 focus false
            41 focus true
            """);
        Assert.Equal(
            new[] { ScriptAction.FireAt, ScriptAction.Fire, ScriptAction.Click, ScriptAction.Hold, ScriptAction.Release, ScriptAction.Focus, ScriptAction.Focus },
            script.Events.Select(e => e.Action));
        Assert.Equal(new[] { 5, 10, 12, 20, 30, 40, 41 }, script.Events.Select(e => e.Frame));
        Assert.Equal((640f, 360f), (script.Events[0].X, script.Events[0].Y));
        Assert.Equal("SettingsButton", script.Events[2].Name);
        Assert.False(script.Events[5].Value);
        Assert.True(script.Events[6].Value);
        Assert.Equal(41, script.LastFrame);
    }

    [Theory]
    [InlineData("0 fire", 1)]
    [InlineData("fire", 1)]
    [InlineData("3", 1)]
    [InlineData("3 jump", 1)]
    [InlineData("3 fire 10", 1)]
    [InlineData("3 fire x y", 1)]
    [InlineData("3 fire NaN 2", 1)]
    [InlineData("3 click", 1)]
    [InlineData("3 hold now", 1)]
    [InlineData("3 focus maybe", 1)]
    [InlineData("1 fire\n\n# ok\n2 fyre", 4)]
    public void ABadLineFailsWithItsLineNumber(string text, int line)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Load("s.txt", text));
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
    }
}
