using BusDash.Engine.Net;
using BusDash.Service;

namespace BusDash.Desktop;

/// <summary>The game's shipped files as the service looks them up.</summary>
internal sealed class HostedContentSource(HostedContent files) : IContentSource
{
    public (string ContentType, byte[] Body)? Lookup(string target, string address) => files.Lookup(target, address);
}
