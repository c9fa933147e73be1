using CsCheck;
using Quillora.Desktop.Drive;
using Quillora.Fuzz.Tests.Support;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;

namespace Quillora.Fuzz.Tests;

/// <summary>Object paths typed to the drive mode, whatever they are: a live object of the last name given, or none; never an exception.</summary>
public sealed class DrivePathFuzzTests
{
    /// <summary>Names a tree may hold, some shaped like paths or ranks themselves.</summary>
    private static readonly string[] Names = ["Canvas", "Tile", "Tile[1]", "[0]", "a/b", "", " ", "Tile[", "]", "İ", "\uD800"];

    /// <summary>A world of nested objects with repeated names, some destroyed.</summary>
    private static World Tree()
    {
        var world = new World(new SeededRandom(1));
        var random = new Random(7);
        var all = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            var obj = new GameObject(Names[random.Next(Names.Length)], world);
            if (all.Count > 0 && random.Next(4) > 0) obj.SetParent(all[random.Next(all.Count)], worldPositionStays: false);
            all.Add(obj);
        }
        for (var i = 0; i < 6; i++) all[random.Next(all.Count)].Destroy();
        world.Step(1f / 60);
        return world;
    }

    private static readonly string[] Ranks = ["", "[0]", "[1]", "[2]", "[99]", "[-1]", "[2147483647]", "[2147483648]", "[]", "[[0]]", "[0][1]", "[ 1]", "[٣]"];

    /// <summary>The name chain from a root down to each object of the world, dead ones too.</summary>
    private static List<string> Chains(World world)
    {
        var chains = new List<string>();
        void Walk(GameObject obj, string above)
        {
            var chain = above.Length == 0 ? obj.Name : above + "/" + obj.Name;
            chains.Add(chain);
            foreach (var child in obj.Children) Walk(child, chain);
        }
        foreach (var root in world.Roots) Walk(root, "");
        return chains;
    }

    /// <summary>
    /// Paths of the tree's own chains with ranks and cut segments, paths of its names in any order,
    /// text of the path characters, or any text at all.
    /// </summary>
    private static Gen<string> AnyPath(List<string> chains) => Gen.Frequency(
        (4, Gen.Select(Gen.OneOf([.. chains]), Gen.OneOf(Ranks), Gen.Int[0, 3], (chain, rank, cut) =>
        {
            var parts = chain.Split('/');
            return string.Join('/', parts.Skip(Math.Min(cut, parts.Length - 1))) + rank;
        })),
        (1, Gen.Select(Gen.OneOf(Names), Gen.OneOf(Ranks), (name, rank) => name + rank).Array[0, 5].Select(parts => string.Join('/', parts))),
        (1, Gen.Char["/[]0123456789 -Ta"].Array[0, 30].Select(c => new string(c))),
        (1, Gen.String[0, 40]));

    [Fact]
    public void Any_path_resolves_to_a_live_object_of_its_last_name_or_to_none()
    {
        var world = Tree();
        var resolved = 0;
        AnyPath(Chains(world)).Sample(path =>
        {
            var (found, error) = Bounded.Run(() => DrivePath.Resolve(world, path), "resolving the path");
            Assert.Null(error);
            if (found == null) return;
            resolved++;
            Assert.False(found.IsDestroyed);
            var last = path.Split('/')[^1];
            var open = last.LastIndexOf('[');
            Assert.True(found.Name == last || (open > 0 && found.Name == last[..open]), $"'{found.Name}' for '{path}'");
        }, iter: FuzzRun.Iterations(20_000), threads: 1, print: Hex.Of);
        // The paths reach objects often enough for the check to mean something.
        Assert.True(resolved > 500, $"only {resolved} paths resolved");
    }
}
