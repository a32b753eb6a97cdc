using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;

namespace GrimTrail.Vehicles;

/// <summary>Drives a car: two wheels on wheel joints, the front one motor-driven, fuel and nitro, tilt, finish line.</summary>
public sealed partial class carController : Component
{
    public GameController? _gc;
    public bool isAI;
    public int num_car;
    public int number_car_race;
    public GameObject? player;
    public WheelJoint? frontwheel;
    public WheelJoint? backwheel;
    public JointMotor motorFront;
    public GameObject? go_nitro;
    public Rigidbody? _body;
    public AudioSource? _audio;
    public bool isFly;
    public MotionBlur? m_blur;
    public int upgrade_fuel;
    public int upgrade_nitro;
    public int upgrade_engine;
    public int upgrade_ammo;
    public int upgrade_wheels;
    public bool isTank;
    public WheelJoint[] wheels = [];
    public DateTime startDate;
    public TimeSpan curDate;
    public float _pitch;
    public float RotationSpeed;
    public float tmp_speed;
    public float tmp_max_speed;
    public float tmp_max_nitro;
}
