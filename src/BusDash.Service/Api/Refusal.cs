using Microsoft.AspNetCore.Http;

namespace BusDash.Service.Api;

/// <summary>A request the service turns down, with the status and the reason it answers.</summary>
internal sealed class Refusal(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static Refusal BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);

    public IResult ToResult() => ApiResults.Refuse(Status, Message);
}
