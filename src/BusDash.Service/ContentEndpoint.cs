using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace BusDash.Service;

/// <summary>
/// Answers every target outside the API from the content: GET and HEAD only, the target matched
/// exactly as requested (path and query), nothing cached by the client.
/// </summary>
internal sealed class ContentEndpoint(IContentSource? content, RequestAddress address)
{
    public async Task Answer(HttpContext context)
    {
        HttpResponse response = context.Response;
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
        if (content?.Lookup(target, address.Of(context)) is not var (contentType, body))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        if (HttpMethods.IsGet(context.Request.Method))
            await response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
