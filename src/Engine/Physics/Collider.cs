namespace BoltBarrage.Engine;

/// <summary>Base of the shapes the physics queries and trigger contacts see.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
