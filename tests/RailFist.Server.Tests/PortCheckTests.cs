/*
 * Checks PortCheck against real loopback sockets: one listener stays open for the whole test,
 * another is closed to leave a free port. TakenAddress must return the occupied address as it was
 * written, also from a list separated by semicolons, and null when nothing listens.
 */
using System.Net;
using System.Net.Sockets;
using RailFist.Server;

namespace RailFist.Server.Tests;

public class PortCheckTests
{
    [Fact]
    public void A_port_another_program_listens_on_is_named_and_a_free_one_is_not()
    {
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        int taken = ((IPEndPoint)other.LocalEndpoint).Port;
        int free;
        // Port 0 lets the system choose; leaving the block closes the listener, so the number is
        // free again.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            free = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        Assert.Equal($"http://127.0.0.1:{taken}", PortCheck.TakenAddress($"http://127.0.0.1:{taken}"));
        Assert.Equal($"http://localhost:{taken}", PortCheck.TakenAddress($"http://localhost:{taken}"));
        Assert.Equal($"http://127.0.0.1:{taken}", PortCheck.TakenAddress($"http://127.0.0.1:{free}; http://127.0.0.1:{taken}"));
        Assert.Null(PortCheck.TakenAddress($"http://127.0.0.1:{free}"));
        Assert.Contains("--urls http://127.0.0.1:PORT", PortCheck.Message("http://127.0.0.1:5080"));
    }
}
