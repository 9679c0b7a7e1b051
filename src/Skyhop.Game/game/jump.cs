using System.Collections;
using System.Numerics;
using Skyhop.Engine;

// The ball controller keeps its all-lower-case name: scenes and the menu refer to it by that name.
#pragma warning disable CS8981

/// <summary>
/// The ball controller. It only overrides the ball's velocity at a few moments (each contact, the
/// re-launch, a slam, the hold) and leaves the flight in between to physics; it also shows and hides
/// the level's screens and hands level changes to the level flow.
/// </summary>
[RequiresTag("LevelText")]
[RequiresTag("GameOver")]
[RequiresTag("MainScreen")]
[RequiresTag("RestartLevel")]
[RequiresTag("SensorGuide", AtBuildIndex = 1)]
[RequiresTag("SensorGuideText", AtBuildIndex = 1)]
[RequiresTag("SensorGuideTextSuccess", AtBuildIndex = 1)]
[RequiresTag("SensorGuideImage", AtBuildIndex = 1)]
public partial class jump : Component
{
    private const string SoundKey = "sound";
    private const string LevelsCompletedKey = "levels_completed";
    private const string FinishedGuideKey = "finished_guide";
    private const string GoalTag = "WinCube";
    private const string ProximitySensor = "proximity";
    private const int SamplingPeriod = 50000;

    private readonly float DefaultHeight = 4f;
    private bool isJumping;
    private bool gameOver;
    private bool standStill;
    private bool covering_sensor_guide;
    private GameObject? level_text;
    private GameObject? game_over_text;
    private GameObject? MainScreen;
    private GameObject? restart_level;

    public AudioClip? jumpClip;
    public AudioClip? winClip;
    public AudioClip? gameOverClip;

    /// <summary>Whatever the scene sets here is replaced at start by the ball's own audio source.</summary>
    public AudioSource? sound;

    // None when the build has no sensor plugin or it has been shut down; the guide exists on level 2 only.
    private JavaObject? plugin;
    private GameObject? sensor_guide;
    private TextElement? sensor_guide_text;
    private TextElement? sensor_guide_text_success;
    private Image? sensor_guide_image;
    private int finishedGuide;
    private int currentLevel;

    private Body? body;

    // True when the load step handed over to another scene at once: this scene then never got its
    // screens, so its frame and contact steps stand aside until the other scene replaces it.
    private bool loadEndedEarly;

    internal bool IsJumping => isJumping;

    internal bool GameOver => gameOver;

    internal int CurrentLevel => currentLevel;

    /// <summary>The hold, as the sensor poll sets and clears it.</summary>
    internal bool StandStill
    {
        get => standStill;
        set => standStill = value;
    }

    private Body Ball => body!;

    protected override void OnLoad()
    {
        body = GetComponent<Body>();

        if (ResumeAfterNewLevels())
        {
            loadEndedEarly = true;
            return;
        }
        ResumeStoredLevel();

        level_text = Scenes.FindByTag("LevelText");
        game_over_text = Scenes.FindByTag("GameOver");
        level_text!.SetActive(false);
        game_over_text!.SetActive(false);
        MainScreen = Scenes.FindByTag("MainScreen");
        MainScreen!.SetActive(!globalState.RestartLevel);
        restart_level = Scenes.FindByTag("RestartLevel");
        restart_level!.SetActive(false);

        if (Scenes.ActiveIndex == 1)
            SetUpGuide();
        if (Scenes.ActiveIndex == 9)
            StartReviewPrompt();
    }

    protected override void OnStart()
    {
        SetUpSensor();
        sound = GetComponent<AudioSource>();
        StartAnalytics();
    }

    protected override void OnFrame()
    {
        if (loadEndedEarly)
            return;

        PollSensor();

        if (!game_over_text!.ActiveInHierarchy && !level_text!.ActiveInHierarchy && Ball.Position.Y < 0f)
        {
            if (Preferences.GetInt(SoundKey, 1) == 1 && sound is not null && !gameOver)
                sound.PlayOneShot(gameOverClip);
            gameOver = true;
            game_over_text.SetActive(true);
        }

        var velocity = Ball.Velocity;
        if (velocity.Y == 0f && !standStill)
        {
            Ball.Velocity = velocity + 2f * Axis.Up;
            isJumping = false;
        }

        // One press may pass through the tap, the advance and the restart in the same frame.
        bool pressed = Input.Fire1Pressed;
        if (pressed && !isJumping && !standStill && !covering_sensor_guide)
        {
            if (!IsPointerOverUIObject())
            {
                if (MainScreen!.ActiveInHierarchy)
                {
                    MainScreen.SetActive(false);
                    if (sensor_guide is not null && finishedGuide == 0)
                        sensor_guide.SetActive(true);
                    else
                        level_text!.SetActive(Preferences.GetInt(LevelsCompletedKey, 0) != 0 && OnLastLevel());
                }
                if (!restart_level!.ActiveInHierarchy)
                    restart_level.SetActive(true);
                isJumping = true;
                Ball.Velocity += 4f * Axis.Down;
            }
            else if (sensor_guide is not null && finishedGuide == 0 && sensor_guide.ActiveInHierarchy)
            {
                sensor_guide.SetActive(false);
                Preferences.SetInt(FinishedGuideKey, 1);
            }
        }

        if (pressed && level_text!.ActiveInHierarchy)
            Advance();
        if (pressed && game_over_text.ActiveInHierarchy)
            Restart();

        TidyGuide();
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (loadEndedEarly)
            return;

        int s = Preferences.GetInt(SoundKey, 1);
        if (s == 1 && sound is not null)
            sound.PlayOneShot(jumpClip);

        if (!isJumping && !standStill)
            Ball.Velocity = new Vector3(contact.RelativeVelocity.X, DefaultHeight, 0f);

        // A slam ends on its first contact without a bounce: the ball keeps what physics gives it.
        isJumping = false;

        if (contact.OtherTag == GoalTag)
        {
            if (s == 1 && sound is not null && !level_text!.ActiveInHierarchy)
                sound.PlayOneShot(winClip);
            level_text!.SetActive(true);
        }
    }

    protected override void OnQuit()
    {
        ShutDownSensor();
    }

    /// <summary>True when the pointer is over at least one UI element that takes pointer hits.</summary>
    public bool IsPointerOverUIObject()
    {
        return Runtime.Ui.IsOverElement(Input.PointerPosition);
    }

    /// <summary>Asks the sensor plugin for its instance and starts listening.</summary>
    private void SetUpSensor()
    {
        // A build without the plugin has no class to ask: that is the same as no instance.
        var pluginClass = Runtime.Java.TryGetClass(GameSettings.SensorPluginClass);
        plugin = pluginClass?.CallStatic<JavaObject>("getInstance");
        if (plugin is null)
            return;
        plugin.Call("setSamplingPeriod", SamplingPeriod);
        plugin.Call("startSensorListening", ProximitySensor);
    }

    /// <summary>Reads the sensor while there is a plugin: covered holds the ball, uncovered lets it go.</summary>
    private void PollSensor()
    {
        if (plugin is null)
            return;
        float[]? values = plugin.Call<float[]>("getSensorValues", ProximitySensor);
        // An empty reply carries no reading, like none at all.
        if (values is null || values.Length == 0)
            return;
        // Not-a-number compares unequal to 0, so it counts as uncovered; -0 counts as covered.
        if (values[0] != 0f)
        {
            covering_sensor_guide = false;
            standStill = false;
            return;
        }
        if (sensor_guide is not null && finishedGuide == 0 && sensor_guide.ActiveInHierarchy)
        {
            covering_sensor_guide = true;
            sensor_guide_image!.GameObject.SetActive(false);
            sensor_guide_text!.GameObject.SetActive(false);
            sensor_guide_text_success!.GameObject.SetActive(true);
        }
        standStill = true;
        Ball.Velocity = Vector3.Zero;
    }

    /// <summary>Releases the sensor plugin when the app quits.</summary>
    private void ShutDownSensor()
    {
        if (plugin is null)
            return;
        plugin.Call("terminate");
        plugin = null;
    }

    /// <summary>Reads whether the guide is done and finds its screens; level 2 only.</summary>
    private void SetUpGuide()
    {
        finishedGuide = Preferences.GetInt(FinishedGuideKey, 0);
        sensor_guide = Scenes.FindByTag("SensorGuide");
        sensor_guide_text = Scenes.FindByTag("SensorGuideText")!.GetComponent<TextElement>();
        sensor_guide_text_success = Scenes.FindByTag("SensorGuideTextSuccess")!.GetComponent<TextElement>();
        sensor_guide_image = Scenes.FindByTag("SensorGuideImage")!.GetComponent<Image>();
        sensor_guide!.SetActive(false);
    }

    /// <summary>Keeps the success text hidden while the instruction text shows.</summary>
    private void TidyGuide()
    {
        if (finishedGuide == 0 && sensor_guide_text_success is not null
            && sensor_guide_text!.IsShown && sensor_guide_text_success.IsShown)
            sensor_guide_text_success.GameObject.SetActive(false);
    }

    /// <summary>Asks the store for a review; level 10 only.</summary>
    private void StartReviewPrompt()
    {
        StartRoutine(requireRate());
    }

    /// <summary>Offers the store's rating dialog; the same prompt that level 10 starts when it loads.</summary>
    public void requestReviewFunction()
    {
        StartRoutine(requireRate());
    }

    /// <summary>The review prompt: ask the store, and launch its dialog when it agrees. An error ends it silently.</summary>
    public IEnumerator requireRate()
    {
        // A build without a store has no review service: there is nobody to ask.
        var service = Runtime.Services.TryGet<IReviewService>();
        if (service is null)
            yield break;
        var manager = service.CreateManager();
        var request = manager.RequestReviewFlow();
        yield return Wait.For(request);
        if (request.Failed)
            yield break;
        var launch = manager.LaunchReviewFlow(request.Result!);
        yield return Wait.For(launch);
    }
}
