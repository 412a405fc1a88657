/*
 * Checks how the server reads its network settings, at three levels. The first test sends real
 * requests with forged forwarding headers and reads the limiter's effect from the status codes.
 * The second calls ServerOptions.Parse directly on a table of command lines. The third starts the
 * built server as a separate process, because an exit status and error output can only be seen
 * from outside.
 */
using System.Net;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>Where the server listens, and whose address a request counts against.</summary>
public class ProxyAndUrlTests
{
    [Theory]
    // trusted proxy (none: the header is not read), forwarded-for of each request, the statuses
    [InlineData(null, "203.0.113.1,203.0.113.1,203.0.113.1,203.0.113.2", "200,200,429,429")]
    [InlineData("127.0.0.1", "203.0.113.1,203.0.113.1,203.0.113.1,203.0.113.2", "200,200,429,200")]
    [InlineData("127.0.0.0/8", "203.0.113.1,198.51.100.7,203.0.113.1,203.0.113.2", "200,200,200,200")]
    [InlineData("10.0.0.1", "203.0.113.1,203.0.113.2,203.0.113.3,203.0.113.4", "200,200,429,429")]
    // A client cannot pick its bucket by sending the header itself: the proxy appends what it saw, the rightmost entry counts.
    [InlineData("127.0.0.1", "1.1.1.1;203.0.113.1,2.2.2.2;203.0.113.1,3.3.3.3;203.0.113.1,203.0.113.2", "200,200,429,200")]
    public async Task The_address_limit_reads_the_forwarding_header_only_from_a_named_proxy(string? proxy, string forwardedFor, string expected)
    {
        await using var s = await TestServer.Start("sqlite", o =>
        {
            o.AddressLimit = 2;
            // A bare address gets /32, a network of that one IPv4 address, because IPNetwork.Parse
            // needs a prefix length.
            if (proxy != null) o.TrustedProxies.Add(IPNetwork.Parse(proxy.Contains('/') ? proxy : proxy + "/32"));
        });
        var codes = new List<int>();
        foreach (var forwarded in forwardedFor.Split(','))
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/getVantorData.php");
            request.Headers.Add("X-Forwarded-For", forwarded.Replace(';', ','));
            using var reply = await s.Http.SendAsync(request);
            codes.Add((int)reply.StatusCode);
        }
        Assert.Equal(expected, string.Join(",", codes));
    }

    [Fact]
    public void The_command_line_is_checked()
    {
        // Plain http is accepted on loopback only, unless --behind-tls-proxy is given; https may
        // listen on every interface. One bad address spoils a whole list, and
        // localhost.example.org must not pass for localhost.
        var cases = new (string[] Args, bool Ok)[]
        {
            (new[] { "--data-dir", "/tmp/x", "--urls", "http://127.0.0.1:1" }, true),
            (new[] { "--urls", "http://[::1]:5900;http://localhost:5901" }, true),
            (new[] { "--urls", "https://0.0.0.0:5900" }, true),
            (new[] { "--urls", "http://0.0.0.0:5900", "--behind-tls-proxy" }, true),
            (new[] { "--urls", "notaurl" }, false),
            (new[] { "--urls", "ftp://127.0.0.1:5900" }, false),
            (new[] { "--urls", "http://127.0.0.1:5900/board" }, false),
            (new[] { "--urls", "http://0.0.0.0:5900" }, false),
            (new[] { "--urls", "http://*:5900" }, false),
            (new[] { "--urls", "http://+:5900" }, false),
            (new[] { "--urls", "http://[::]:5900" }, false),
            (new[] { "--urls", "http://192.168.1.2:5900" }, false),
            (new[] { "--urls", "http://127.0.0.1:5900;http://example.org:5900" }, false),
            (new[] { "--urls", "http://localhost.example.org:5900" }, false),
            (new[] { "--trusted-proxy", "10.0.0.1", "--trusted-proxy", "fd00::/8" }, true),
            (new[] { "--trusted-proxy", "proxy.local" }, false),
            (new[] { "--trusted-proxy", "10.0.0.0/33" }, false),
            (new[] { "--store", "redis", "--redis", "127.0.0.1:6379" }, true),
            (new[] { "--store", "mongo" }, false),
            (new[] { "--page-size", "0" }, false),
            (new[] { "--bogus" }, false),
            (new[] { "--board", "a b" }, false),
        };
        // Parse returns null for a refused command line; its reason goes into the failure message
        // beside the arguments.
        foreach (var (args, ok) in cases) Assert.True((ServerOptions.Parse(args, out var why) != null) == ok, string.Join(' ', args) + ": " + why);
    }

    [Fact]
    public void A_bad_address_is_one_line_and_exit_status_2()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "RailFist.Server.dll"), "--urls", "notaurl" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting, or a child that filled the error pipe would block and
        // never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        // Single fails on a second non-empty line, so a stack trace would not pass.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("notaurl", line);
    }
}
