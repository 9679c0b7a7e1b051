/*
 * Turns lifecycle calls into text such as "a.load" or "a.focus:False", so a test can compare call
 * order as a list of strings. Recorders that share one list interleave their entries in the order
 * the steps ran.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

/// <summary>Writes each lifecycle step it receives into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Id = "";

    protected override void OnLoad() => Journal.Add($"{Id}.load");
    protected override void OnEnabled() => Journal.Add($"{Id}.enabled");
    protected override void OnDisabled() => Journal.Add($"{Id}.disabled");
    protected override void OnStart() => Journal.Add($"{Id}.start");
    protected override void OnFrame() => Journal.Add($"{Id}.frame");
    protected override void OnAfterFrame() => Journal.Add($"{Id}.after");
    protected override void OnQuit() => Journal.Add($"{Id}.quit");
    protected override void OnFocus(bool focused) => Journal.Add($"{Id}.focus:{focused}");
}
