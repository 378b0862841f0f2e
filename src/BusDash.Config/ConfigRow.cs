namespace BusDash.Config;

/// <summary>
/// One row of a configuration document: an attribute of a direct child of the root, the form of its
/// value, the game's setting it changes and what that setting does.
/// </summary>
public sealed record ConfigRow(string Element, string Attribute, ValueForm Form, string Setting, string Meaning)
{
    /// <summary>"Element/attribute".</summary>
    public string Name => ConfigRows.Row(Element, Attribute);
}
