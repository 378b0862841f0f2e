namespace BusDash.Platform;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces the current one; only kept objects survive.</summary>
    Single,
}
