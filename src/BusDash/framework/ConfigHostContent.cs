/*
 * Gathers the embedded resources whose names start with the prefix into one HostedContent, each
 * under a request path made from its name. XML is added as UTF-8 text and everything else as PNG
 * bytes, while the menu advert document is added again under each distinct path in
 * AdManager.MenuAdPaths.
 */
using System.Reflection;
using BusDash.Engine.Net;

namespace BusDash.Framework;

/// <summary>
/// The configuration host shipped inside the game: the common configuration document, one menu
/// advert document answered on every game category's path, the menu advert picture and the
/// more-games pictures.
/// </summary>
public static class ConfigHostContent
{
    private const string ResourcePrefix = "confighost/";
    private const string MenuAdDocument = "/Ferrovane/menuad.xml";

    public static HostedContent Build()
    {
        var content = new HostedContent();
        Assembly assembly = typeof(ConfigHostContent).Assembly;
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            // "confighost/Ferrovane/menuad.xml" becomes "/Ferrovane/menuad.xml". Backslashes are
            // turned first, because the comparison with MenuAdDocument below is exact, including
            // case.
            string target = "/" + name[ResourcePrefix.Length..].Replace('\\', '/');
            byte[] bytes = Read(assembly, name);
            if (target.EndsWith(".xml", StringComparison.Ordinal))
            {
                string text = System.Text.Encoding.UTF8.GetString(bytes);
                content.AddText(target, "application/xml; charset=utf-8", text);
                if (target == MenuAdDocument)
                {
                    foreach (string path in AdManager.MenuAdPaths.Distinct())
                        content.AddText(path, "application/xml; charset=utf-8", text);
                }
            }
            else
            {
                // The type is not detected: a resource of another kind placed under the prefix
                // would also be labelled image/png.
                content.AddBytes(target, "image/png", bytes);
            }
        }
        return content;
    }

    /// <summary>
    /// The name must come from this same assembly's resource list, which is why the stream is taken
    /// as non-null.
    /// </summary>
    private static byte[] Read(Assembly assembly, string name)
    {
        using Stream stream = assembly.GetManifestResourceStream(name)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
