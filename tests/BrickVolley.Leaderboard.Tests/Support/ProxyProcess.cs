/*
 * Runs HAProxy as a child process on a configuration written to a temporary folder, and hands it
 * to a test only once its health checks report each given instance as UP. StartAsync picks a port,
 * writes the configuration, launches the process and polls ServerStatesAsync, which asks the proxy
 * over the Unix admin socket that the same configuration declares. Output lines gather in a list
 * under a lock, so failure messages can quote them. Dispose kills the process before it deletes
 * the folder that holds the configuration and the socket.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// Debian's HAProxy in front of server instances on the loopback, configured as an operator would: round robin,
/// a health check on /health that takes a failed instance out, the client's address in X-Forwarded-For, and a
/// submission whose instance died mid-request sent to another one (safe: a repeat is applied once). Each answer
/// names the instance that served it in X-Served-By, so a test can see the spread.
/// </summary>
internal sealed class ProxyProcess : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-haproxy-").FullName;
    /// <summary>
    /// Locked on itself: OnLine adds from the output callbacks while a test may be reading Output.
    /// </summary>
    private readonly List<string> output = [];
    /// <summary>
    /// Null until StartAsync has launched haproxy, which is why Dispose checks for it.
    /// </summary>
    private Process? process;

    private ProxyProcess(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Both the stats socket line in Config and the connection in AdminAsync take the path from
    /// here, so they agree.
    /// </summary>
    private string AdminSocket => Path.Combine(folder, "admin.sock");

    public static async Task<ProxyProcess> StartAsync(IReadOnlyList<string> instanceBaseAddresses)
    {
        var haproxy = ScaleEnvironment.RequireHaproxy();
        // Port 0 lets the system pick a free port. The probe must stop before haproxy starts,
        // because haproxy binds the same number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var proxy = new ProxyProcess(port);
        var config = Path.Combine(proxy.folder, "haproxy.cfg");
        await File.WriteAllTextAsync(config, Config(port, proxy.AdminSocket, instanceBaseAddresses));
        var start = new ProcessStartInfo(haproxy) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -db keeps haproxy in the foreground, so the Process object stays tied to the running
        // proxy and Kill reaches it.
        foreach (var argument in new[] { "-db", "-f", config })
        {
            start.ArgumentList.Add(argument);
        }

        proxy.process = Process.Start(start)!;
        // Redirected pipes have to be drained, or haproxy would block once one filled up.
        proxy.process.OutputDataReceived += (_, line) => proxy.OnLine(line.Data);
        proxy.process.ErrorDataReceived += (_, line) => proxy.OnLine(line.Data);
        proxy.process.BeginOutputReadLine();
        proxy.process.BeginErrorReadLine();

        // Ready once every instance has passed its health check.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            // An early exit, as on a rejected configuration, fails at once with haproxy's own
            // words instead of using up the attempts.
            if (proxy.process.HasExited)
            {
                throw new InvalidOperationException("haproxy exited: " + proxy.Output);
            }

            try
            {
                var states = await proxy.ServerStatesAsync();
                // The count matters because All is true for an empty dictionary: an answer without
                // server rows would otherwise pass as ready.
                if (states.Count == instanceBaseAddresses.Count && states.Values.All(s => s == "UP"))
                {
                    return proxy;
                }
            }
            catch (SocketException)
            {
            }

            // Reached while an instance is not UP yet or the admin socket does not accept
            // connections; 300 rounds of 50 ms allow at least 15 seconds.
            await Task.Delay(50);
        }

        proxy.Dispose();
        throw new InvalidOperationException("haproxy never saw every instance healthy: " + proxy.Output);
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    /// <summary>Each instance's state as the proxy's health checks see it ("UP", "DOWN", ...), by name (i1, i2, ...).</summary>
    public async Task<Dictionary<string, string>> ServerStatesAsync()
    {
        var csv = await AdminAsync("show stat");
        var states = new Dictionary<string, string>();
        foreach (var line in csv.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(',');
            // Column 0 is the proxy's name, 1 the server's and 17 its status. "instances" must
            // match the backend's name in Config; the FRONTEND and BACKEND rows are totals, not
            // servers.
            if (fields.Length > 17 && fields[0] == "instances" && fields[1] is not ("FRONTEND" or "BACKEND"))
            {
                // During a change the status carries a check counter, so "UP 1/2" is cut to "UP".
                states[fields[1]] = fields[17].Split(' ')[0];
            }
        }

        return states;
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit();
        }

        process?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static string Config(int port, string adminSocket, IReadOnlyList<string> instances)
    {
        var servers = new StringBuilder();
        for (var i = 0; i < instances.Count; i++)
        {
            var address = new Uri(instances[i]);
            servers.Append(CultureInfo.InvariantCulture, $"    server i{i + 1} 127.0.0.1:{address.Port} check\n");
        }

        // Values go in double braces. With a check each 200 ms and fall 2, a dead instance is
        // taken out after about 400 ms; until then the retry lines move its failed requests
        // elsewhere.
        return $$"""
            global
                maxconn 2000
                stats socket {{adminSocket}} mode 600 level admin

            defaults
                mode http
                timeout connect 1s
                timeout client 30s
                timeout server 30s
                # A killed instance refuses the check at once; a busy one may answer slowly and is still up.
                timeout check 5s
                # The client's address goes to the instances; they believe it only from this proxy.
                option forwardfor
                # A request whose instance is gone (refused, or closed without an answer) is sent to another.
                retries 3
                option redispatch 1
                retry-on conn-failure empty-response

            frontend board
                bind 127.0.0.1:{{port}}
                default_backend instances

            backend instances
                balance roundrobin
                option httpchk GET /health
                http-check expect string Healthy
                default-server inter 200ms fall 2 rise 2
                http-response set-header X-Served-By %[srv_name]
            {{servers}}
            """;
    }

    private async Task<string> AdminAsync(string command)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(AdminSocket));
        // The newline ends the command. HAProxy closes the connection after answering, so the loop
        // below reads until it receives 0 bytes.
        await socket.SendAsync(Encoding.ASCII.GetBytes(command + "\n"));
        var answer = new StringBuilder();
        var buffer = new byte[8192];
        int read;
        while ((read = await socket.ReceiveAsync(buffer)) > 0)
        {
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return answer.ToString();
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of a stream, not output.
        if (line is not null)
        {
            lock (output)
            {
                output.Add(line);
            }
        }
    }
}
