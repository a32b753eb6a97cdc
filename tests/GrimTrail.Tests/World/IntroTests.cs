/*
 * Checks how a story level opens: with a held camera and captions on the first day, and with an
 * immediate start on later days. Both tests build an IntroLevel, whose saved day count decides the
 * path, then step frames and read which panels, colliders and objects are on. On the first day the
 * first zombie to reach the intro's trigger ends the cut scene and is destroyed; in the other
 * cases zombies must walk through it unharmed.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Tests.Vehicles;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class IntroTests
{
    [Fact]
    public void On_the_first_day_the_camera_holds_while_captions_change_every_three_seconds_and_the_first_zombie_hands_over()
    {
        var level = new IntroLevel(days: 0, zombiesFrom: [40, 50]);
        var scene = level.Scene;

        scene.Frames();
        Assert.False(level.Intro.isStarted);
        Assert.Same(level.TargetCam, scene.Follow.target);
        Assert.False(level.KillZone.Enabled);
        Assert.False(level.CameraBox.Enabled);
        Assert.False(level.Car.Driver.ActiveSelf);
        Assert.Equal([true, false, false], level.CaptionsShown());

        // The level's own state of the panels stands until the hand-over.
        Assert.True(level.PanelIntro.ActiveSelf);
        Assert.False(level.PanelController.ActiveSelf);
        Assert.True(level.CutScene.ActiveSelf);

        // The zombie walks at 4 from x = 40 and the trigger's right edge is at 31, so it needs a
        // little over two seconds, less than the three of the first caption.
        var first = level.Zombies[0];
        // The limit on the timer ends the loop if the zombie is never taken, and the range check
        // below then fails instead of the test hanging.
        while (!first.IsDestroyed && scene.Controller.timer < 10)
        {
            scene.Frames();
        }

        // The first zombie reaches the trigger before the second caption.
        Assert.InRange(scene.Controller.timer, 1, 2.9f);
        Assert.Equal([true, false, false], level.CaptionsShown());
        Assert.True(level.Intro.isStarted);
        Assert.Same(level.Car.Root, scene.Follow.target);
        Assert.False(level.PanelIntro.ActiveSelf);
        Assert.True(level.PanelController.ActiveSelf);
        Assert.True(level.Cont.ActiveSelf);
        Assert.True(level.Car.Driver.ActiveSelf);
        // At least a second has passed on the level's timer, yet the idle count-down is near zero:
        // time spent in the cut scene must not count as idling.
        Assert.True(scene.Controller.timer_game_over < 0.1f, $"idle count-down at {scene.Controller.timer_game_over}");

        // The captions go on; a second zombie passes the trigger untouched; the kill zone and the
        // camera's box stay off for the run.
        while (scene.Controller.timer < 10)
        {
            scene.Frames();
        }

        // Captions change at about 3 and 6 seconds, so at 10 the third has been up for longer than
        // three seconds and must neither go off nor give way to the first.
        Assert.Equal([false, false, true], level.CaptionsShown());
        Assert.False(level.Zombies[1].IsDestroyed);
        // The trigger spans 29 to 31, so a zombie left of 28 has come out on the far side.
        Assert.True(level.Zombies[1].Transform.Position.X < level.Intro.Transform.Position.X - 2, "the second zombie walked through");
        Assert.False(level.KillZone.Enabled);
        Assert.False(level.CameraBox.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void From_the_second_day_on_the_run_starts_at_once_and_zombies_pass_the_intro(int days)
    {
        var level = new IntroLevel(days, zombiesFrom: [35]);
        var scene = level.Scene;

        // Five seconds at speed 4 take the zombie from 35 to about 15, well past the trigger at
        // 30.
        scene.Frames(5 * 50);

        Assert.True(level.Intro.isStarted);
        Assert.Same(level.Car.Root, scene.Follow.target);
        Assert.False(level.PanelIntro.ActiveSelf);
        Assert.True(level.PanelController.ActiveSelf);
        Assert.False(level.CutScene.ActiveSelf);
        // Here cont stays off, while the hand-over on the first day switches it on.
        Assert.False(level.Cont.ActiveSelf);
        Assert.True(level.Car.Driver.ActiveSelf);
        // The captions are built switched off, so this also shows that the intro has not shown
        // one.
        Assert.Equal([false, false, false], level.CaptionsShown());
        Assert.True(level.KillZone.Enabled);
        Assert.True(level.CameraBox.Enabled);
        Assert.False(level.Zombies[0].IsDestroyed);
        Assert.True(level.Zombies[0].Transform.Position.X < level.Intro.Transform.Position.X - 2, "the zombie walked through");
    }

    /// <summary>A first stretch of a story level: the truck, the intro and its set, a kill zone, zombies walking in from the right.</summary>
    private sealed class IntroLevel
    {
        /// <summary>
        /// The build callback runs inside the GameScene constructor and fills in the properties
        /// below. Scene is not yet assigned at that time, so the callback has to use its own scene
        /// parameter.
        /// </summary>
        public IntroLevel(int days, float[] zombiesFrom)
        {
            Scene = new GameScene(
                profile: profile => profile.SetInt(ProfileKeys.days, days),
                build: (screen, scene) =>
                {
                    GameScene.Ground(screen);
                    CameraBox = scene.Follow.GameObject.AddComponent(new BoxCollider { Size = new Vector2(20, 12), IsTrigger = true });
                    Car = CarRig.Build(screen.CreateObject("truck"), CarSpec.MonsterTruck);
                    Car.Root.Transform.Position = new Vector2(0, 1.6f);
                    // The zone lies at y = -40, far below the ground, so it removes nothing here;
                    // the tests read just whether it is enabled.
                    KillZone = CrateScene.Zone(screen, new Vector2(0, -40), new Vector2(400, 2), name: "kill zone").AddComponent<DestroyOut>();

                    // Makes a bare object in a chosen starting state, so that a later change of
                    // ActiveSelf shows what the intro did to it.
                    GameObject Set(string name, bool active)
                    {
                        var made = screen.CreateObject(name);
                        made.SetActive(active);
                        return made;
                    }

                    TargetCam = Set("target_cam", true);
                    TargetCam.Transform.Position = new Vector2(30, 3);
                    PanelIntro = Set("panel_intro", true);
                    PanelController = Set("panel_controller", false);
                    CutScene = Set("cut_scene", true);
                    Cont = Set("cont", false);
                    Captions = [Set("caption 0", false), Set("caption 1", false), Set("caption 2", false)];
                    Intro = CrateScene.Zone(screen, new Vector2(30, 1), new Vector2(2, 4), name: "intro").AddComponent(new Intro
                    {
                        panel_intro = PanelIntro,
                        panel_controller = PanelController,
                        target_cam = TargetCam,
                        cont = Cont,
                        cut_scene = CutScene,
                        txt_intro = Captions,
                    });

                    foreach (var x in zombiesFrom)
                    {
                        var zombie = CrateScene.Zombie(screen, new Vector2(x, 1.2f), new Vector2(-4, 0));
                        // Without gravity the zombie keeps its height of 1.2, inside the trigger's
                        // -1 to 3, as it walks.
                        zombie.GetComponent<Rigidbody>()!.IgnoreGravity = true;
                        Zombies.Add(zombie.GameObject);
                    }
                });
        }

        public GameScene Scene { get; }

        public CarParts Car { get; private set; } = null!;

        public Intro Intro { get; private set; } = null!;

        public DestroyOut KillZone { get; private set; } = null!;

        public BoxCollider CameraBox { get; private set; } = null!;

        public GameObject TargetCam { get; private set; } = null!;

        public GameObject PanelIntro { get; private set; } = null!;

        public GameObject PanelController { get; private set; } = null!;

        public GameObject CutScene { get; private set; } = null!;

        public GameObject Cont { get; private set; } = null!;

        public GameObject[] Captions { get; private set; } = [];

        public List<GameObject> Zombies { get; } = [];

        /// <summary>
        /// Reads the live state at each call, in caption order, so a test can compare all three at
        /// once.
        /// </summary>
        public bool[] CaptionsShown() => [.. Captions.Select(caption => caption.ActiveSelf)];
    }
}
