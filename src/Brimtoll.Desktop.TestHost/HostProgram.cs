using Brimtoll.Desktop.App;
using Brimtoll.Desktop.TestHost.Bench;
using Brimtoll.Desktop.TestHost.Testing;

namespace Brimtoll.Desktop.TestHost;

/// <summary>The desktop program with its test mode (<c>--control</c>) and frame benchmark (<c>--bench</c>) added.</summary>
public static class HostProgram
{
    public static int Main(string[] args) => Program.Run(args, new ProgramHost
    {
        Components = typeof(HostProgram).Assembly,
        TestMode = new ControlLoop(),
        Bench = FrameBench.Run,
    });
}
