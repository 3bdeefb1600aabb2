namespace Hookline.Game.Player;

/// <summary>The character's coarse states. The mover's behaviour is carried by its flags; no step
/// stores or tests one of these values.</summary>
public enum PersState
{
    Idle = 0,
    Run = 1,
    Fly = 2,
    Landing = 3,
    Fail = 4,
}
