namespace Talvero.Engine;

/// <summary>A collision volume; triggers report bodies entering and leaving, solids report contacts.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
