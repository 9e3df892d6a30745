// Sends a lone "page" argument to PageCutRun, anything else to BenchmarkDotNet's switcher.
if (args is ["page"]) Quillby.Bench.PageCutRun.Run();
else BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
