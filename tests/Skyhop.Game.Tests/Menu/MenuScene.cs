/*
 * Builds a small menu scene in code and gives the menu tests short calls to drive and inspect it.
 * Build creates the canvas, the Menu object whose components the buttons call, the background and
 * the panel, with MenuLayout varying the starting state. The extension methods look objects up by
 * the names and tags given in Build, so renaming one there also means changing its users.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Platform;

namespace Skyhop.Game.Tests.Menu;

/// <summary>How the menu scene is laid out at load.</summary>
internal sealed class MenuLayout
{
    public bool BackgroundShown { get; set; } = true;

    /// <summary>Puts the panel under a parent object that is hidden.</summary>
    public bool PanelParentHidden { get; set; }
}

/// <summary>
/// A level's menu built in code: the settings, sound, restart, rate and share buttons wired to their
/// components as the level scenes wire them, the panel, its background and the sound-off indicator.
/// </summary>
internal static class MenuScene
{
    public static void Build(Scene scene, MenuLayout? layout = null)
    {
        layout ??= new MenuLayout();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var menu = scene.CreateObject("Menu", "", canvas);
        menu.AddComponent<settingsButton>();
        menu.AddComponent<toggleSound>();
        menu.AddComponent<rateButton>();
        menu.AddComponent<shareButton>();

        var background = scene.CreateObject("Background", "SettingsBackground", canvas);
        background.AddComponent<Image>().Stretch();
        // An image stretched over the canvas must not take clicks aimed at the buttons.
        background.GetComponent<Image>()!.raycastTarget = false;
        background.SetActive(layout.BackgroundShown);

        Button(scene, canvas, "SettingsButton", menu, nameof(settingsButton), nameof(settingsButton.ShowSettings), new Vector2(20, 20));

        var panelParent = layout.PanelParentHidden ? scene.CreateObject("PanelHolder", "", canvas) : canvas;
        var panel = scene.CreateObject("Panel", "ButtonsPanel", panelParent);
        panel.AddComponent<UiElement>().Stretch();
        var sound = Button(scene, panel, "SoundButton", menu, nameof(toggleSound), nameof(toggleSound.ToggleSound), new Vector2(140, 20));
        var off = scene.CreateObject("SoundOff", "SoundOffButton", sound);
        // Lies on the sound button, so clicks have to pass through it.
        off.AddComponent<Image>().raycastTarget = false;
        Button(scene, panel, "RateButton", menu, nameof(rateButton), nameof(rateButton.OnClickRateUs), new Vector2(260, 20));
        Button(scene, panel, "ShareButton", menu, nameof(shareButton), nameof(shareButton.ShareText), new Vector2(380, 20));
        // Hides only the holder; the panel keeps its own flag, which is how Shown and OwnFlag come
        // to differ.
        if (layout.PanelParentHidden)
            panelParent.SetActive(false);
    }

    /// <summary>
    /// The handler is found by component and operation name, so callers pass nameof to tie the
    /// strings to real methods. With anchors and pivot at zero, positions 120 apart leave gaps of
    /// 20 between buttons 100 wide.
    /// </summary>
    public static GameObject Button(Scene scene, GameObject parent, string name, GameObject target, string component, string operation, Vector2 at)
    {
        var go = scene.CreateObject(name, "", parent);
        var image = go.AddComponent<Image>();
        image.anchorMin = image.anchorMax = image.pivot = Vector2.Zero;
        image.anchoredPosition = at;
        image.sizeDelta = new Vector2(100, 100);
        var button = go.AddComponent<Button>();
        button.target = target;
        button.component = component;
        button.operation = operation;
        return go;
    }

    /// <summary>
    /// Steps one frame so that the click has taken effect before the caller asserts.
    /// </summary>
    public static void Click(this PlatformGame game, string name)
    {
        game.Host.Click(game.Host.Find(name)!.GetComponent<Image>()!);
        game.Host.Step();
    }

    public static bool Shown(this PlatformGame game, string tag) => game.Host.FindByTag(tag)!.ActiveInHierarchy;

    /// <summary>
    /// Reads the object's own switch, which can be on while a hidden parent keeps Shown false.
    /// </summary>
    public static bool OwnFlag(this PlatformGame game, string tag) => game.Host.FindByTag(tag)!.ActiveSelf;

    public static T Menu<T>(this PlatformGame game) where T : Component => game.Host.Find("Menu")!.GetComponent<T>()!;
}
