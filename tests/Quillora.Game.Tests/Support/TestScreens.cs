using Quillora.Platform.Scenes;

namespace Quillora.Game.Tests.Support;

/// <summary>
/// Screens for tests: named screens built by code (empty by default), anything else handed to an
/// inner loader such as the layout reader. Records every screen built.
/// </summary>
internal sealed class TestScreens(IScreenLoader? inner = null) : IScreenLoader
{
    private readonly Dictionary<string, Action<World>> screens = [];

    public List<string> Built { get; } = [];

    public TestScreens With(string name, Action<World>? build = null)
    {
        screens[name] = build ?? (static _ => { });
        return this;
    }

    public bool Exists(string screenName) => screens.ContainsKey(screenName) || inner?.Exists(screenName) == true;

    public void Build(string screenName, World world)
    {
        Built.Add(screenName);
        if (screens.TryGetValue(screenName, out var build)) build(world);
        else inner!.Build(screenName, world);
    }
}
