using nkast.Aether.Physics2D.Dynamics;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// Friction and bounciness shared by reference: every collider using a material changes the moment
/// the material does, including contacts already touching.
/// </summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    public const float DefaultBounciness = 0f;

    private readonly List<Fixture> fixtures = [];
    private float friction;
    private float bounciness;

    public PhysicsMaterial(float friction = DefaultFriction, float bounciness = DefaultBounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string Name { get; set; } = string.Empty;

    public float Friction
    {
        get => friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            friction = value;
            Apply();
        }
    }

    /// <summary>Restitution: 0 keeps no bounce, 1 bounces back at the speed of impact.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            bounciness = value;
            Apply();
        }
    }

    /// <summary>How many fixtures in a live simulation use this material.</summary>
    internal int FixtureCount => fixtures.Count;

    internal void Register(Fixture fixture)
    {
        fixtures.Add(fixture);
        fixture.Friction = friction;
        fixture.Restitution = bounciness;
    }

    internal void Unregister(Fixture fixture) => fixtures.Remove(fixture);

    private void Apply()
    {
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            fixture.Friction = friction;
            fixture.Restitution = bounciness;
            Collider.RefreshContactFriction(fixture, restitution: true);
        }
    }
}
