namespace Hookline.Game.Flow;

/// <summary>
/// Names a spring joint of the physics world without tying the game's channels to one physics
/// library; the hooks' joint channels carry it.
/// </summary>
public readonly record struct SpringJointHandle(int Id);
