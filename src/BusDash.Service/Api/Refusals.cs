using System.Globalization;
using BusDash.Service.Monitoring;
using BusDash.Service.Store;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BusDash.Service.Api;

/// <summary>A refusal is an RFC 9457 problem: its status, the status's title and the reason as its detail.</summary>
internal static class Refusals
{
    public static ProblemHttpResult Problem(int status, string reason) => TypedResults.Problem(detail: reason, statusCode: status);

    /// <summary>A refusal written outside an endpoint (by the authentication, the exception handler).</summary>
    public static ValueTask<bool> WriteAsync(HttpContext context, int status, string reason, Exception? exception = null)
    {
        context.Response.StatusCode = status;
        return context.RequestServices.GetRequiredService<IProblemDetailsService>().TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            ProblemDetails = { Status = status, Detail = reason },
            Exception = exception,
        });
    }

    /// <summary>A 503 for a store that cannot serve, with Retry-After when it is known when to ask again.</summary>
    public static ValueTask<bool> UnavailableAsync(HttpContext context, StoreUnavailableException unavailable)
    {
        if (unavailable.RetryAfter is TimeSpan after)
            context.Response.Headers.RetryAfter = Math.Ceiling(after.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return WriteAsync(context, StatusCodes.Status503ServiceUnavailable, unavailable.Message, unavailable);
    }

    /// <summary>
    /// A request that could not be read (its body, or its head as Kestrel found it) is refused with its
    /// status and reason; a body that is not text is also logged, a few lines for any number of them.
    /// </summary>
    public sealed class BadRequests(LogThrottle throttle, ILogger<BadRequests> log) : IExceptionHandler
    {
        public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
        {
            if (exception is not BadHttpRequestException bad)
                return false;
            if (bad is InvalidTextException text && throttle.Allow("invalid text: " + text.Kind, out long heldBack))
                log.InvalidText(text.Kind, heldBack);
            return await WriteAsync(httpContext, bad.StatusCode, bad.Message, bad).ConfigureAwait(false);
        }
    }

    /// <summary>A call the store cannot take is a 503 with the reason, logged a few lines for any number of them.</summary>
    public sealed class StoreFaults(LogThrottle throttle, ILogger<StoreFaults> log) : IExceptionHandler
    {
        public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
        {
            if (exception is not StoreUnavailableException unavailable)
                return false;
            if (throttle.Allow("store: " + unavailable.Message, out long heldBack))
                log.StoreUnavailable(unavailable.Message, heldBack);
            return await UnavailableAsync(httpContext, unavailable).ConfigureAwait(false);
        }
    }
}
