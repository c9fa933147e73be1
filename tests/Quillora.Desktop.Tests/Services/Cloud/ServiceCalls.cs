using System.Collections.Concurrent;
using Quillora.Desktop.Services.Cloud;
using Quillora.Platform.Services;

namespace Quillora.Desktop.Tests.Services.Cloud;

/// <summary>
/// A game service with a stand-in game thread: the service posts its reports here and a
/// test waits for each, so it sees what the game would see and how often.
/// </summary>
internal sealed class ServiceCalls
{
    private readonly BlockingCollection<Action> posted = [];

    public ServiceCalls(string folder) => Service = new FolderGameService(folder, posted.Add);

    /// <summary>Any backend, made with the stand-in game thread's post.</summary>
    public ServiceCalls(Func<Action<Action>, IGameService> make) => Service = make(posted.Add);

    public IGameService Service { get; }

    public GameServiceStatus SignIn() => Await<GameServiceStatus>(done => Service.SignIn(s => done(s)));

    public (GameServiceStatus Status, SavedSlot? Slot) Open(string name = "QuilloraSavedGame") =>
        Await<(GameServiceStatus, SavedSlot?)>(done => Service.OpenSlot(name, (s, slot) => done((s, slot))));

    public (GameServiceStatus Status, byte[] Data) Read(SavedSlot slot) =>
        Await<(GameServiceStatus, byte[])>(done => Service.ReadSlot(slot, (s, d) => done((s, d))));

    public (GameServiceStatus Status, SavedSlot? Slot) Commit(SavedSlot slot, byte[] data, double playedSeconds) =>
        Await<(GameServiceStatus, SavedSlot?)>(done => Service.CommitSlot(slot, new SlotUpdate(TimeSpan.FromSeconds(playedSeconds)), data, (s, w) => done((s, w))));

    /// <summary>Opens the slot and reads it: its status and bytes.</summary>
    public (GameServiceStatus Status, byte[] Data) OpenAndRead()
    {
        var (status, slot) = Open();
        return status.IsSuccess ? Read(slot!) : (status, []);
    }

    /// <summary>Runs the request, then the one report it posts; a second report within a short while fails the test.</summary>
    private T Await<T>(Action<Action<T>> request)
    {
        var results = new List<T>();
        request(results.Add);
        if (!posted.TryTake(out var report, TimeSpan.FromSeconds(30))) throw new TimeoutException("the service never reported");
        report();
        if (posted.TryTake(out _, TimeSpan.FromMilliseconds(50))) throw new InvalidOperationException("the service reported twice");
        return Assert.Single(results);
    }
}
