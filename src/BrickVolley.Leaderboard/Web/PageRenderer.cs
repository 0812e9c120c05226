using System.Text;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Components.Web;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Web;

/// <summary>
/// Renders the page components to HTML on the server (no circuit, no script): the bytes a response carries.
/// Each render has a renderer of its own: a renderer keeps every component it rendered until it is disposed,
/// and runs one render at a time on its dispatcher.
/// </summary>
internal sealed class PageRenderer(IServiceProvider services, ILoggerFactory loggers)
{
    private static readonly byte[] Doctype = "<!DOCTYPE html>\n"u8.ToArray();

    public async Task<byte[]> RenderAsync<TComponent>(object model)
        where TComponent : IComponent
    {
        await using var renderer = new HtmlRenderer(services, loggers);
        return await renderer.Dispatcher.InvokeAsync(async () =>
        {
            var parameters = ParameterView.FromDictionary(new Dictionary<string, object?> { ["Model"] = model });
            var output = await renderer.RenderComponentAsync<TComponent>(parameters).ConfigureAwait(false);
            using var buffer = new MemoryStream(32 * 1024);
            buffer.Write(Doctype);
            using (var writer = new StreamWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
            {
                output.WriteHtmlTo(writer);
            }

            return buffer.ToArray();
        }).ConfigureAwait(false);
    }
}
