using BenchmarkDotNet.Attributes;

namespace Quillora.Bench;

/// <summary>
/// One frame of the framework on a level-sized screen, headless: the frame loop alone, and the
/// frame loop plus the walk of the draw list into a renderer that draws nothing.
/// The invocation count is fixed so a run never outlives the screen's tweens.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
[InvocationCount(20_000)]
public class FrameworkBenchmarks
{
    private FrameworkScreen? screen;
    private readonly NullRenderer renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        screen = FrameworkScreen.Build();
        for (var i = 0; i < 600; i++) screen.Step();
    }

    [Benchmark(Baseline = true, Description = "World.Step")]
    public void Step() => screen!.Step();

    [Benchmark(Description = "World.Step + draw list")]
    public void StepAndDraw()
    {
        screen!.Step();
        Quillora.Platform.UI.DrawList.Render(screen.World, renderer);
    }
}
