/*
 * Runs the dev server as a separate process and checks what can be seen from outside: served
 * files, the reports file, exit codes, console lines and the closed port. The first two tests
 * start it through DevServerProcess on the fixture's server tree. The last one starts
 * ky-devserver.dll itself, since it expects the server to give up at startup and needs the raw
 * error output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ky.Tests.Shared;

namespace Ky.Tools.Tests.DevServer;

/// <summary>ky-devserver as a user and the end-to-end tests run it: a process of its own.</summary>
public sealed class DevServerProcessTests : IClassFixture<ServedContent>
{
    readonly ServedContent m_served;

    public DevServerProcessTests(ServedContent served)
    {
        m_served = served;
    }

    [Fact]
    public async Task ItServesTheTreeOnAFreePortWithItsFaultsRecordsReportsAndStopsWhenDisposed()
    {
        // Declared outside the using block because the port is tried again after the server is
        // disposed.
        int port;
        using (var server = DevServerProcess.Start(m_served.ServerTree, "--fail", "/Android/lua.u3d=404"))
        {
            port = new Uri(server.BaseUrl).Port;
            Assert.Equal(m_served.File("/xml/demo.xml"), await m_served.Http.GetByteArrayAsync(server.BaseUrl + "/xml/demo.xml"));
            using (var missing = await m_served.Http.GetAsync(server.BaseUrl + "/Android/lua.u3d"))
                Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            await m_served.Http.GetStringAsync(server.BaseUrl + "/errorReport2.php?msg=boom&systemType=3&sign=s&rand=1&adcode=&packname=p");

            // The request was awaited first, so this also requires a report to be readable in the
            // file by the time it is answered.
            Assert.Contains("\"message\":\"boom\"", await File.ReadAllTextAsync(server.ReportsFile), StringComparison.Ordinal);
            Assert.NotEqual(0, server.GamePort);
        }

        using var probe = new TcpClient();
        // The connection must fail at once after the block, which means that Dispose may not
        // return while the server still listens.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }

    [Fact]
    public void ATerminateSignalStopsItInOrder()
    {
        using var server = DevServerProcess.Start(m_served.ServerTree);

        // Stop gives the exit code. Together with the last output line, it tells an orderly
        // shutdown from a killed process.
        Assert.Equal(0, server.Stop());
        Assert.Equal("stopped", server.Output[^1]);
    }

    /// <summary>
    /// Attribute arguments must be constants, so paths and ports that are known at run time are
    /// written as placeholders. {taken} is the port on which the fixture's own server is listening.
    /// The last case puts the reports file below demo.xml, which is a file and cannot be a folder;
    /// its message stops at the bracket because the system's reason follows.
    /// </summary>
    [Theory]
    [InlineData("--content {missing}", "The content server cannot serve {missing}: no such folder.")]
    [InlineData("--content {output}", "The content server cannot serve {output}: a content build's output; serve its server tree, {output}/server.")]
    [InlineData("--content {tree} --http-port {taken}", "The content server cannot start: Failed to bind to address http://127.0.0.1:{taken}: address already in use.")]
    [InlineData("--content {tree} --http-port 0 --reports {tree}/xml/demo.xml/reports.jsonl", "The content server cannot start: the reports file {tree}/xml/demo.xml/reports.jsonl cannot be written (")]
    public async Task WhatTheContentServerCannotDoIsOneLineAndExitCode1(string line, string message)
    {
        var output = Path.GetDirectoryName(m_served.ServerTree)!;
        string Place(string text) => text
            .Replace("{missing}", Path.Combine(output, "missing"), StringComparison.Ordinal)
            .Replace("{output}", output, StringComparison.Ordinal)
            .Replace("{tree}", m_served.ServerTree, StringComparison.Ordinal)
            .Replace("{taken}", m_served.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The line is split before the placeholders are filled in, so a path with spaces remains
        // one argument.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "ky-devserver.dll"), "--game-port", "0", .. line.Split(' ').Select(Place)])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading of the error stream starts before the blocking read of standard output. Read one
        // after the other, a full error pipe could stop the process while the test waits for its
        // output to end.
        var error = process.StandardError.ReadToEndAsync();
        var standardOutput = process.StandardOutput.ReadToEnd();
        // ExitCode may be read only once the process has ended, so the wait has to come first.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "ky-devserver did not finish");

        Assert.Equal(1, process.ExitCode);
        Assert.DoesNotContain("content server listening", standardOutput, StringComparison.Ordinal);
        // Exactly one line that is not empty may appear, so a stack trace after the message would
        // fail the test.
        var refusal = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Place(message), refusal, StringComparison.Ordinal);
    }
}
