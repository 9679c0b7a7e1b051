using Skyhop.Engine;

/// <summary>
/// For a player who asks for less motion (the stored "reduce_motion" is 1): the typed texts under this
/// object appear whole at once and the animated titles stand still. Put it on the root of a screen tree;
/// it takes effect before the texts' first step, and follows the setting when it changes during play.
/// </summary>
public class ReducedMotion : Component
{
    public const string PreferenceKey = "reduce_motion";

    private readonly List<TypeWriterEffect> _typewriters = new();
    private readonly List<AnimateText> _animations = new();
    private bool _reduced;

    /// <summary>Whether motion is reduced right now.</summary>
    public bool IsReduced => _reduced;

    protected override void OnLoad()
    {
        Gather(GameObject);
        // On load, before the texts below get their first step: a typed text never shows a prefix.
        Follow();
    }

    // By index, walking the tree in place: a screen tree is loaded with every level, and a copied list of
    // its objects or an enumerator of each object's components would be made anew each time.
    private void Gather(GameObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TypeWriterEffect t)
                _typewriters.Add(t);
            else if (components[i] is AnimateText a)
                _animations.Add(a);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Gather(children[i]);
    }

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        bool reduced = Preferences.GetInt(PreferenceKey, 0) == 1;
        if (reduced == _reduced)
            return;
        _reduced = reduced;
        for (int i = 0; i < _typewriters.Count; i++)
        {
            var t = _typewriters[i];
            if (reduced)
            {
                Runtime.Routines.StopAll(t);
                if (t.GetComponent<TextElement>() is { } element && t.fullText is not null)
                    element.text = t.fullText;
            }
            // Enabled again, a typewriter types its text anew, as it does whenever it is enabled.
            t.Enabled = !reduced;
        }
        for (int i = 0; i < _animations.Count; i++)
        {
            var a = _animations[i];
            a.Enabled = !reduced;
            if (reduced && a.Target is { } label)
                StandStill(label);
        }
    }

    /// <summary>Stops the label's character tweens and puts every character back in its place and colour.</summary>
    private void StandStill(RichTextLabel label)
    {
        var tweens = Runtime.Tweens;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is CharacterTween c && c.Label == label)
                c.Kill();
        }
        int n = label.CharacterCount;
        for (int i = 0; i < n; i++)
        {
            label.SetCharacterOffset(i, System.Numerics.Vector3.Zero);
            label.SetCharacterColor(i, label.color);
        }
    }
}
