using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace BusDash.Service.Api;

/// <summary>Refuses a request whose body breaks its record's checks with 400 and a validation problem naming the field.</summary>
internal sealed class ValidationFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        foreach (object? argument in context.Arguments)
        {
            if (argument is IValidatedRequest request
                && request.Check(context.HttpContext.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow()) is (string field, string reason))
            {
                return TypedResults.ValidationProblem(new Dictionary<string, string[]> { [field] = [reason] }, detail: reason);
            }
        }
        return await next(context).ConfigureAwait(false);
    }
}
