namespace BusDash.Service.Api;

/// <summary>A request body whose values are checked before its endpoint runs (see <see cref="ValidationFilter"/>).</summary>
internal interface IValidatedRequest
{
    /// <summary>The first thing wrong with the request at <paramref name="now"/>: the field and the reason; null when nothing is.</summary>
    (string Field, string Reason)? Check(DateTimeOffset now);
}
