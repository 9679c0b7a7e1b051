using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// As the window starts to open, plays a made-up scene on a core of its own: a ball dropped on a tilted
/// ledge that bounces on to a flat one, then the scene loaded again. That compiles the physics (the world
/// made and stepped, the collision of a sphere with a box, contacts made and ended, the solver, a contact
/// handed to a component) and a scene's destruction. Otherwise the first frame's warm-up would compile the
/// physics on the start's longer path, and the game the contact code in the frame of the ball's first
/// landing and a scene's destruction in that of the first level change: tens of milliseconds each on a
/// software renderer's busy machine. The scene lives in a runtime of its own that shares nothing with
/// the game.
/// </summary>
internal static class PlayWarmUp
{
    private const string ScenePath = "Play warm-up";
    private const int Frames = 240;

    /// <summary>What the warm-up went through.</summary>
    internal readonly record struct Result(int ContactsBegun, int Loads, bool BallLeftTheLedges);

    /// <summary>
    /// Plays the scene on a thread of its own (the pool may not be up yet); whatever goes wrong there only
    /// costs the time it saved.
    /// </summary>
    public static void Start()
    {
        var thread = new Thread(() =>
        {
            try
            {
                Play();
            }
            catch (Exception)
            {
                // Nothing of the game depends on it.
            }
        })
        {
            IsBackground = true,
            Name = "Play warm-up",
        };
        thread.Start();
    }

    internal static Result Play()
    {
        var runtime = new Runtime(new Preferences(new MemoryPreferenceStore()), new Log());
        int loads = 0;
        runtime.Scenes.Loaded += _ => loads++;
        runtime.Scenes.Source = new CodeSceneSource().Add(ScenePath, Build);
        runtime.Scenes.SetBuildList([ScenePath]);
        runtime.Scenes.Load(0);
        int contacts = 0;
        bool left = false;
        for (int round = 0; round < 2; round++)
        {
            for (int f = 0; f < Frames; f++)
                runtime.RunFrame(1f / 60f);
            var ball = runtime.Scenes.FindByTag(BallTag)!.GetComponent<Bouncer>()!;
            contacts += ball.Contacts;
            left |= ball.Left;
            // Loading it again destroys the bodies and their contacts, as a level change does.
            runtime.Scenes.Load(0);
        }
        runtime.RunFrame(1f / 60f);
        runtime.Quit();
        return new Result(contacts, loads, left);
    }

    private const string BallTag = "Ball";

    private static void Build(Scene scene)
    {
        Ledge(scene, new Vector3(0f, 5.8f, 0f), new Vector3(2.4f, 0.4f, 2f), -40f);
        Ledge(scene, new Vector3(3.5f, 3.6f, 0f), new Vector3(3f, 0.4f, 2f), -4f);

        var ball = scene.CreateObject("Ball");
        ball.Tag = BallTag;
        ball.Transform.Position = new Vector3(-0.45f, 7.6f, 0f);
        ball.Transform.Scale = new Vector3(0.6f);
        ball.AddComponent<Body>();
        ball.AddComponent<SphereCollider>().friction = 0f;
        ball.AddComponent<Bouncer>();
    }

    private static void Ledge(Scene scene, Vector3 position, Vector3 scale, float tiltDegrees)
    {
        var ledge = scene.CreateObject("Ledge");
        ledge.Transform.Position = position;
        ledge.Transform.Scale = scale;
        ledge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * (MathF.PI / 180f));
        ledge.AddComponent<BoxCollider>();
    }

    /// <summary>Sends the ball up at every contact, keeping its sideways speed, as a bouncing ball goes.</summary>
    private sealed class Bouncer : Component
    {
        public int Contacts;
        public bool Left;

        protected override void OnContactBegin(Contact contact)
        {
            Contacts++;
            var body = GetComponent<Body>()!;
            body.Velocity = new Vector3(2.5f, 4f, 0f);
        }

        protected override void OnFrame()
        {
            if (GetComponent<Body>()!.Position.Y < 2f)
                Left = true;
        }
    }
}
