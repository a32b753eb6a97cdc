/*
 * Checks the follow camera on a bare screen, and shaking both on that camera and on a plain
 * object. CameraScreen builds a rig, a camera and a target in its own runtime, and each test moves
 * the target or sets a field, runs frames and reads the result. The test that ends a run uses a
 * full RunScreen instead, because the shake there is started and stopped through the game
 * controller.
 */
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

public sealed class CameraTests
{
    /// <summary>A follow camera (under a rig object) and a target, nothing else.</summary>
    private sealed class CameraScreen
    {
        public CameraScreen(Vector2 targetAt, Vector2 rigAt = default)
        {
            // With component errors not caught, an exception inside the camera code surfaces in
            // the test instead of leaving a camera that merely stands still.
            Runtime = new GameRuntime(seed: 3) { CatchComponentErrors = false };
            Runtime.Screens.Add(0, "Cam", screen =>
            {
                Target = screen.CreateObject("Target");
                Target.Transform.Position = targetAt;
                var rig = screen.CreateObject("Rig");
                rig.Transform.Position = rigAt;
                var camera = screen.CreateObject("Camera", rig);
                View = camera.AddComponent<Camera>();
                Follow = camera.AddComponent(new Camera2DFollow { zoom = 4, target = Target });
            });
            Runtime.Screens.Open("Cam");
        }

        public GameRuntime Runtime { get; }

        public GameObject Target { get; private set; } = null!;

        public Camera View { get; private set; } = null!;

        public Camera2DFollow Follow { get; private set; } = null!;

        public Vector2 Position => Follow.Transform.Position;

        public void Frames(int count, float delta = 1f / 60f)
        {
            for (var i = 0; i < count; i++)
            {
                Runtime.RunFrame(delta);
            }
        }
    }

    /// <summary>
    /// The target moves once and the threshold is 0.25. A move of 0.5 sets the look-ahead to 3 on
    /// the side of the move. A move of exactly 0.25 is not above the threshold, so the old value
    /// only drifts towards zero at 0.5 per second: -3 becomes -3 + 0.5/60 after one frame.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.25f, -3f + (0.5f / 60f))]
    [InlineData(-3f, 0.5f, 3f)]
    [InlineData(3f, -0.5f, -3f)]
    [InlineData(3f, -0.25f, 3f - (0.5f / 60f))]
    public void The_look_ahead_is_renewed_only_by_a_move_above_the_threshold(float lookAhead, float move, float expected)
    {
        var cam = new CameraScreen(Vector2.Zero);
        cam.Follow.lookAheadMoveThreshold = 0.25f;
        cam.Frames(1);
        cam.Follow.m_LookAheadPos = new Vector3(lookAhead, 0, 0);

        cam.Target.Transform.Position = new Vector2(move, 0);
        cam.Frames(1);

        Assert.Equal(expected, cam.Follow.m_LookAheadPos.X, 4);
    }

    /// <summary>
    /// The resting place is the target plus (6.5, 0.5), so (10, 2) gives (16.5, 2.5). The frame
    /// count is 30 seconds divided by the frame length, so each row covers the same time in steps
    /// of a different size.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_camera_comes_to_rest_right_of_and_above_a_still_target_at_any_frame_rate(float frame)
    {
        var cam = new CameraScreen(new Vector2(10, 2));

        cam.Frames((int)(30 / frame), frame);

        Assert.Equal(16.5f, cam.Position.X, 2);
        Assert.Equal(2.5f, cam.Position.Y, 2);
    }

    [Fact]
    public void The_view_eases_in_to_zoom_plus_0_95_and_the_camera_leaves_its_parent()
    {
        var cam = new CameraScreen(new Vector2(10, 2), rigAt: new Vector2(30, 0));
        cam.Frames(1);
        Assert.Equal(4f, cam.View.OrthographicSize);
        Assert.Null(cam.Follow.GameObject.Parent);

        cam.Frames(60);

        Assert.Equal(4.95f, cam.View.OrthographicSize, 4);
    }

    [Fact]
    public void A_paused_game_holds_the_camera_still_even_mid_shake()
    {
        var cam = new CameraScreen(new Vector2(10, 2));
        cam.Frames(30);
        cam.Follow.shakeDuration = 0.5f;
        cam.Runtime.Time.TimeScale = 0;
        var held = cam.Position;

        cam.Frames(20);

        Assert.Equal(held, cam.Position);
        Assert.Equal(0.5f, cam.Follow.shakeDuration);
    }

    /// <summary>
    /// CamShake sets the duration to 0.1 and does not add to it. Three frames of 1/60 leave 0.05,
    /// and a second call brings back 0.1, not 0.15.
    /// </summary>
    [Fact]
    public void A_shake_resets_to_a_tenth_of_a_second_and_stops_where_it_is_when_the_follower_is_switched_off()
    {
        var run = new RunScreen();
        run.Frames(30);
        var steady = run.Follow.Transform.Position;

        run.Gc.CamShake();
        run.Frames(3);
        Assert.Equal(0.05f, run.Follow.shakeDuration, 4);
        Assert.NotEqual(steady, run.Follow.Transform.Position);

        run.Gc.CamShake();
        Assert.Equal(0.1f, run.Follow.shakeDuration);

        // One frame into the new shake time is still left, so Finish cuts it short; both the
        // position and the remaining duration must then stay frozen.
        run.Frames(1);
        run.Gc.Finish(RunResult.OutOfFuel);
        var stopped = (run.Follow.Transform.Position, run.Follow.shakeDuration);
        run.Frames(5);

        Assert.Equal(stopped, (run.Follow.Transform.Position, run.Follow.shakeDuration));
    }

    [Fact]
    public void A_shaken_object_returns_to_its_resting_place_which_follows_it_between_shakes()
    {
        var runtime = new GameRuntime(seed: 5) { CatchComponentErrors = false };
        CameraShake shake = null!;
        runtime.Screens.Add(0, "S", screen =>
        {
            var moved = screen.CreateObject("Moved");
            moved.Transform.LocalPosition = new Vector2(1, 2);
            shake = moved.AddComponent<CameraShake>();
        });
        runtime.Screens.Open("S");
        var loop = new HeadlessLoop(runtime);
        var transform = shake.Transform;

        shake.shakeDuration = 0.2f;
        loop.Run(3);
        Assert.NotEqual(new Vector2(1, 2), transform.LocalPosition);
        Assert.InRange(Vector2.Distance(new Vector2(1, 2), transform.LocalPosition), 0, shake.shakeAmount);

        // The shake of 0.2 seconds lasts 12 frames and 3 are gone, so 12 more run past its end.
        loop.Run(12);
        Assert.Equal(new Vector2(1, 2), transform.LocalPosition);

        transform.LocalPosition = new Vector2(5, 5);
        // Two frames without a shake let the component take (5, 5) as the new resting place; the
        // next shake must return there and not to (1, 2).
        loop.Run(2);
        shake.shakeDuration = 0.1f;
        loop.Run(10);

        Assert.Equal(new Vector2(5, 5), transform.LocalPosition);
        Assert.Equal(0, shake.shakeDuration);
    }
}
