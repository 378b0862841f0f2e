namespace BusDash.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces the current one; only kept objects survive.</summary>
    Single,
}
