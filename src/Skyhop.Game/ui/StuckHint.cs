using Skyhop.Engine;

/// <summary>
/// Points at the restart button when the ball has lost its sideways speed and bounces in place: on a
/// still ledge nothing gives it speed again, and a player should not have to guess that.
/// </summary>
public class StuckHint : Component
{
    /// <summary>The hint to show; hidden while the ball still travels.</summary>
    public GameObject? hint;

    /// <summary>How long the ball must have stood still sideways before the hint shows.</summary>
    public float seconds = 4f;

    /// <summary>Sideways speeds below this count as standing still.</summary>
    public float stillSpeed = 0.05f;

    private Body? _ball;
    private GameObject? _won;
    private GameObject? _lost;
    private float _stillFor;

    protected override void OnStart()
    {
        _won = Scenes.FindByTag("LevelText");
        _lost = Scenes.FindByTag("GameOver");
        _ball = Scene.FindComponent<jump>()?.GetComponent<Body>();
        hint?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (hint is null || _ball is null)
            return;
        bool over = (_won?.ActiveInHierarchy ?? false) || (_lost?.ActiveInHierarchy ?? false);
        bool still = !over && !Input.HoldDown && MathF.Abs(_ball.Velocity.X) < stillSpeed && _ball.Position.Y > 0f;
        _stillFor = still ? _stillFor + Clock.FrameTime : 0f;
        bool show = _stillFor >= seconds;
        if (hint.ActiveSelf != show)
            hint.SetActive(show);
    }
}
