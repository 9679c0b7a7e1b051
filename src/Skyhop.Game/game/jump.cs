using System.Numerics;
using Skyhop.Engine;

// The ball controller keeps its all-lower-case name: scenes and the menu refer to it by that name.
#pragma warning disable CS8981

/// <summary>
/// The ball controller. It only overrides the ball's velocity at a few moments (each contact, the
/// re-launch, a slam, the hold) and leaves the flight in between to physics; it also shows and hides
/// the level's screens and hands level changes to the level flow.
/// </summary>
public partial class jump : Component
{
    private const string SoundKey = "sound";
    private const string LevelsCompletedKey = "levels_completed";
    private const string FinishedGuideKey = "finished_guide";
    private const string GoalTag = "WinCube";

    private readonly float DefaultHeight = 4f;
    private bool isJumping;
    private bool gameOver;
    private bool standStill;
    // Set by the sensor poll while the guide is shown; nothing sets it before the sensor layer plugs in.
#pragma warning disable CS0649
    private bool covering_sensor_guide;
#pragma warning restore CS0649
    private GameObject? level_text;
    private GameObject? game_over_text;
    private GameObject? MainScreen;
    private GameObject? restart_level;

    public AudioClip? jumpClip;
    public AudioClip? winClip;
    public AudioClip? gameOverClip;

    /// <summary>Whatever the scene sets here is replaced at start by the ball's own audio source.</summary>
    public AudioSource? sound;

    // Nothing sets these until the sensor layer and the level-2 guide plug in; until then there is no
    // plugin handle and no guide, as on a device without the sensor plugin.
#pragma warning disable CS0649, CS0169
    private object? plugin;
    private GameObject? sensor_guide;
    private TextElement? sensor_guide_text;
    private TextElement? sensor_guide_text_success;
    private Image? sensor_guide_image;
    private int finishedGuide;
#pragma warning restore CS0649, CS0169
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
            Ball.Velocity = velocity + 2f * Vector3.UnitY;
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
                        level_text!.SetActive(Preferences.GetInt(LevelsCompletedKey, 0) != 0);
                }
                if (!restart_level!.ActiveInHierarchy)
                    restart_level.SetActive(true);
                isJumping = true;
                Ball.Velocity += 4f * -Vector3.UnitY;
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

    // The proximity sensor, its guide on level 2 and the review prompt on level 10 plug in below.
    // Until the sensor layer exists there is no plugin instance: the poll has nothing to read, the
    // ball is never held, and no level has a guide.

    /// <summary>Asks the sensor plugin for its instance and starts listening.</summary>
    private void SetUpSensor()
    {
    }

    /// <summary>Reads the sensor while there is a plugin: covered holds the ball, uncovered lets it go.</summary>
    private void PollSensor()
    {
        if (plugin is null)
            return;
    }

    /// <summary>Releases the sensor plugin when the app quits.</summary>
    private void ShutDownSensor()
    {
        if (plugin is null)
            return;
    }

    /// <summary>Reads whether the guide is done and finds its screens; level 2 only.</summary>
    private void SetUpGuide()
    {
    }

    /// <summary>Keeps the success text hidden while the instruction text shows.</summary>
    private void TidyGuide()
    {
    }

    /// <summary>Asks the store for a review; level 10 only.</summary>
    private void StartReviewPrompt()
    {
    }
}
