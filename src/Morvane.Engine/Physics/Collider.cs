namespace Morvane.Engine;

/// <summary>Base of every collision shape.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
