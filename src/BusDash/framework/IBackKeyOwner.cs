namespace BusDash.Framework;

/// <summary>
/// A scene that keeps the back key (Escape) for itself while it wants it, as the race does for its
/// pause page; registered in its scene's services. The exit page stands aside while it is taken.
/// </summary>
public interface IBackKeyOwner
{
    bool TakesBackKey { get; }
}
