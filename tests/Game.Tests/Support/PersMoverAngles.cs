using Hookline.Game.Player;

namespace Hookline.Game.Tests.Support;

/// <summary>The mover's last contact angles as one (side, up, forward) triple.</summary>
public static class PersMoverAngles
{
    public static readonly Vec3 Up = new(90f, 0f, 90f);

    public static Vec3 Angles(this PersMover mover) => new(mover._angleSide, mover._angleUp, mover._angleForward);
}
