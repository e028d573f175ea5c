using BenchmarkDotNet.Running;
using Ky.Benchmarks;

// "fps" measures frames per second in a real window; everything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "fps")
    return WindowFps.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
