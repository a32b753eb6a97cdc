/*
 * Builds the CarSpec array from the cars list, collecting every problem it meets rather than
 * stopping at the first. Each field is read through the Checker, which reports a bad value and
 * still returns something usable, so the later tests of the same car can run. Tests that combine
 * fields are guarded so that a size which already failed does not cause misleading follow-up
 * problems. A car enters the result only if the problem count did not move while it was checked.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content;

// The checks of cars.json.
public sealed partial class GameData
{
    /// <summary>
    /// The result may be shorter than the list in the file, or empty, but whenever that happens a
    /// problem has been reported. Callers must look at the Checker before they rely on the array's
    /// length or order.
    /// </summary>
    private static CarSpec[] CheckCars(CarsFile file, Checker check)
    {
        if (file.Cars is not { } list)
        {
            check.Fail("cars", "is missing");
            return [];
        }

        // A wrong number of cars is reported without returning, so the cars that are present still
        // get their own checks.
        if (list.Count != UpgradeTable.CarCount)
        {
            check.Fail("cars", $"needs {UpgradeTable.CarCount} cars, found {list.Count}");
        }

        var cars = new List<CarSpec>();
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"cars[{i}]");
            if (list[i] is not { } car)
            {
                check.Fail(at, "is null");
                continue;
            }

            // The count at the start of this car. Comparing with it at the end tells whether this
            // car failed, whatever earlier cars added.
            var before = check.Count;
            var name = check.Text(car.Name, at + ".name");
            var style = check.Text(car.Style, at + ".style");
            if (style.Length > 0 && !CarStyles.Contains(style))
            {
                check.Fail(at + ".style", $"\"{style}\" is not one of {string.Join(", ", CarStyles)}");
            }

            var bodySize = check.Vector(car.BodySize, at + ".bodySize", positive: true);
            var wheelRadius = check.Positive(car.WheelRadius, at + ".wheelRadius");
            var wheelBase = check.Positive(car.WheelBase, at + ".wheelBase");
            var rideHeight = check.Positive(car.RideHeight, at + ".rideHeight");
            // Road wheels and style must agree: a tracked car needs at least one, any other style
            // must have none. An empty style has been reported already and skips the last test.
            var roadWheels = car.RoadWheels ?? 0;
            if (roadWheels is < 0 or > MaxRoadWheels)
            {
                check.Fail(at + ".roadWheels", $"must be within 0..{MaxRoadWheels}, was {roadWheels}");
            }
            else if (style == TrackedStyle && roadWheels == 0)
            {
                check.Fail(at + ".roadWheels", $"is missing: a \"{TrackedStyle}\" runs on a track and needs at least one road wheel");
            }
            else if (style.Length > 0 && style != TrackedStyle && roadWheels > 0)
            {
                check.Fail(at + ".roadWheels", $"is {roadWheels}, but only a \"{TrackedStyle}\" has road wheels");
            }

            // Road wheels sit between the two end wheels, so n of them split the wheel base into n
            // + 1 gaps. A wheel base of 3 with 2 road wheels leaves 1 between centres, which just
            // fits wheels of radius 0.5. Math.Max keeps a count of -1 from dividing by zero.
            var spacing = wheelBase / (Math.Max(0, roadWheels) + 1);
            if (wheelBase > 0 && wheelRadius > 0 && spacing < 2 * wheelRadius)
            {
                check.Fail(at + ".wheelBase", $"is {F(wheelBase)}, leaving {F(spacing)} between wheel centres, less than a wheel's diameter ({F(2 * wheelRadius)}): the wheels would overlap");
            }

            var gunMount = check.Vector(car.GunMount, at + ".gunMount", positive: false);
            // Y is measured from the body's centre: a body 1 high allows 0 to 1.5, that is from
            // the middle to one unit above the top. The null test avoids a second problem for a
            // missing mount, and the width test skips a body whose size already failed.
            if (car.GunMount is not null && bodySize.X > 0 && (MathF.Abs(gunMount.X) > bodySize.X / 2 || gunMount.Y < 0 || gunMount.Y > (bodySize.Y / 2) + 1))
            {
                check.Fail(at + ".gunMount", $"is ({F(gunMount.X)}, {F(gunMount.Y)}), not on the roof: x must lie within ±{F(bodySize.X / 2)} and y within 0..{F((bodySize.Y / 2) + 1)}");
            }

            var driverSeat = check.Vector(car.DriverSeat, at + ".driverSeat", positive: false);
            // Unlike the gun mount, the seat may lie below the body's centre, and it may stick out
            // by half a unit above or below.
            if (car.DriverSeat is not null && bodySize.X > 0 && (MathF.Abs(driverSeat.X) > bodySize.X / 2 || MathF.Abs(driverSeat.Y) > (bodySize.Y / 2) + 0.5f))
            {
                check.Fail(at + ".driverSeat", $"is ({F(driverSeat.X)}, {F(driverSeat.Y)}), outside the body ({F(bodySize.X)} by {F(bodySize.Y)})");
            }

            // Optional fields fall back to a default only when absent. A value that is given goes
            // through Number, so it must also be finite and within any bounds listed for its
            // field.
            var grip = car.Grip is null ? 1 : check.Number(car.Grip, at + ".grip");
            if (grip is < 0.5f or > 2)
            {
                check.Fail(at + ".grip", $"must be within 0.5..2, was {F(grip)}");
            }

            var drag = car.Drag is null ? 0.2f : check.Number(car.Drag, at + ".drag");
            if (drag is < 0 or > 1)
            {
                check.Fail(at + ".drag", $"must be within 0..1, was {F(drag)}");
            }

            var tiltAir = car.TiltAir is null ? CarSpec.DefaultTiltAir : check.Number(car.TiltAir, at + ".tiltAir");
            // The default on the ground depends on whether the car has road wheels, so roadWheels
            // must have been read before this.
            var tiltGround = car.TiltGround is null ? (roadWheels > 0 ? CarSpec.DefaultTrackedTiltGround : CarSpec.DefaultTiltGround) : check.Number(car.TiltGround, at + ".tiltGround");
            foreach (var (tilt, field) in new[] { (tiltAir, ".tiltAir"), (tiltGround, ".tiltGround") })
            {
                if (tilt is < 0 or > CarSpec.MaxTilt)
                {
                    check.Fail(at + field, $"must be within 0..{F(CarSpec.MaxTilt)}, was {F(tilt)}");
                }
            }

            // Null is kept rather than replaced by a default, so the CarSpec can tell that no
            // centre was given.
            Vector2? centerOfMass = car.CenterOfMass is null ? null : check.Vector(car.CenterOfMass, at + ".centerOfMass", positive: false);
            // The centre may hang below the body as far as the ride height plus one wheel radius.
            // With 0.5 and 0.4 the lowest y is -0.9, while the highest is the body's top.
            if (centerOfMass is { } com && bodySize.X > 0 && (MathF.Abs(com.X) > bodySize.X / 2 || com.Y > bodySize.Y / 2 || com.Y < -(rideHeight + wheelRadius)))
            {
                check.Fail(at + ".centerOfMass", $"is ({F(com.X)}, {F(com.Y)}), outside the car: x must lie within ±{F(bodySize.X / 2)} and y within {F(-(rideHeight + wheelRadius))}..{F(bodySize.Y / 2)}");
            }

            var bodyMass = check.Positive(car.BodyMass, at + ".bodyMass");
            var wheelMass = check.Positive(car.WheelMass, at + ".wheelMass");
            // These zeros cannot end up in a CarSpec: they last only if the suspension is missing,
            // and that adds a problem which keeps the car out. The white colours below work the
            // same way.
            SuspensionSpec suspension = new(0, 0, 0);
            if (car.Suspension is not { } s)
            {
                check.Fail(at + ".suspension", "is missing");
            }
            else
            {
                var damping = check.Number(s.Damping, at + ".suspension.damping");
                if (damping is < 0 or > 1)
                {
                    check.Fail(at + ".suspension.damping", $"must be within 0..1, was {F(damping)}");
                }

                suspension = new SuspensionSpec(check.Positive(s.Frequency, at + ".suspension.frequency"), damping, check.Positive(s.Travel, at + ".suspension.travel"));
            }

            CarColors colors = new(Color.White, Color.White, Color.White, Color.White);
            if (car.Colors is not { } c)
            {
                check.Fail(at + ".colors", "is missing");
            }
            else
            {
                colors = new CarColors(
                    check.Colour(c.Paint, at + ".colors.paint"),
                    check.Colour(c.Trim, at + ".colors.trim"),
                    check.Colour(c.Accent, at + ".colors.accent"),
                    check.Colour(c.Glass, at + ".colors.glass"));
            }

            if (check.Count == before)
            {
                // The index is the position in the file, not in the result, so a car keeps its
                // number even when one before it was left out.
                cars.Add(new CarSpec(i, name, style, bodySize, wheelRadius, wheelBase, rideHeight, bodyMass, wheelMass, suspension, colors)
                {
                    RoadWheels = roadWheels,
                    GunMount = gunMount,
                    DriverSeat = driverSeat,
                    Grip = grip,
                    Drag = drag,
                    TiltAir = tiltAir,
                    TiltGround = tiltGround,
                    CenterOfMass = centerOfMass,
                });
            }
        }

        return [.. cars];
    }
}
