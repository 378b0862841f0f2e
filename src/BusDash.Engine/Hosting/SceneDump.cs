/*
 * Lists the active scene's objects and then those kept across scenes, walking each root depth
 * first with one recursive method that writes into a shared StringBuilder.
 */
using System.Globalization;
using System.Text;
using BusDash.Engine.Core;
using BusDash.Engine.UI;

namespace BusDash.Engine.Hosting;

/// <summary>A readable listing of the loaded scenes' objects: names, active flags and texts.</summary>
public static class SceneDump
{
    public static string Describe(GameEngine engine)
    {
        var sb = new StringBuilder();
        Scene active = engine.Scenes.ActiveScene;
        sb.Append(CultureInfo.InvariantCulture, $"scene \"{active.Name}\" (build index {active.BuildIndex})\n");
        foreach (GameObject root in active.Roots)
            Append(sb, root, 1);
        sb.Append("kept across scenes\n");
        foreach (GameObject root in engine.Scenes.KeptScene.Roots)
            Append(sb, root, 1);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, GameObject go, int depth)
    {
        // Roots come in at depth 1, so they get two spaces and their children four.
        sb.Append(' ', depth * 2).Append(go.Name);
        // Tests the object's own flag, so an active child of an inactive parent is not marked.
        if (!go.ActiveSelf)
            sb.Append(" (inactive)");
        // Escaped line feeds keep a label's text on its object's line.
        if (go.GetComponent<Label>() is { } label && label.Text.Length > 0)
            sb.Append(" \"").Append(label.Text.Replace("\n", "\\n", StringComparison.Ordinal)).Append('"');
        sb.Append('\n');
        foreach (Transform child in go.Transform.Children)
            Append(sb, child.GameObject, depth + 1);
    }
}
