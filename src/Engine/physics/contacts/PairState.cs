namespace Hookline.Engine.Physics.Contacts;

/// <summary>A touching or overlapping pair as of the last step that saw it.</summary>
internal struct PairState
{
    public long Key;
    public Collider A;
    public Collider B;
    public long Step;
    public Vec3 Point;
    public Vec3 NormalForA;
}
