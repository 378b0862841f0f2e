using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.DependencyInjection;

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

    /// <summary>A request that could not be read (its body, or its head as Kestrel found it) is refused with its status and reason.</summary>
    public sealed class BadRequests : IExceptionHandler
    {
        public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken) =>
            exception is BadHttpRequestException bad && await WriteAsync(httpContext, bad.StatusCode, bad.Message, bad).ConfigureAwait(false);
    }
}
