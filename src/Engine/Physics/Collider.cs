namespace Deadstack.Engine.Physics;

/// <summary>A shape on an object: solid, or a trigger volume that reports enter / stay / exit.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
