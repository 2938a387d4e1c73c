using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Searchlight.Engine.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 only, answering every request with <paramref name="answer"/>; stops when disposed.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly Task m_loop;
    // Set before the listener stops: whatever the loop is doing then fails with one exception or another (a
    // disposed listener, an aborted request), and all of them just mean the server is going away.
    private volatile bool m_stopping;

    public LoopbackServer(Func<HttpListenerRequest, string, (int Status, string Body)> answer)
    {
        Port = FreePort();
        m_listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        m_listener.Start();
        m_loop = Task.Run(async () =>
        {
            while (!m_stopping)
            {
                try
                {
                    await AnswerOne(answer);
                }
                catch (Exception) when (m_stopping)
                {
                    return;
                }
            }
        });
    }

    private async Task AnswerOne(Func<HttpListenerRequest, string, (int Status, string Body)> answer)
    {
        var context = await m_listener.GetContextAsync();
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        string body = await reader.ReadToEndAsync();
        var (status, text) = answer(context.Request, body);
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is IOException or HttpListenerException or ObjectDisposedException)
        {
            // The client gave up first (a time-out test): nobody is left to answer.
        }
    }

    public int Port { get; }

    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>A port on the loopback address that nothing listens on (at the time of asking).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        m_stopping = true;
        // Close alone: it stops the listener too. Stop then Close unregisters the port twice, and the second time
        // the listener binds the port again to look it up, which fails if anything has taken it meanwhile.
        m_listener.Close();
        m_loop.Wait(TimeSpan.FromSeconds(5));
    }
}
