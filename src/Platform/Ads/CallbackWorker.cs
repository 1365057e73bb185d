using System.Collections.Concurrent;
using Blushbox.Engine;

namespace Blushbox.Platform.Ads;

/// <summary>
/// The thread the network answers on, as a real SDK does. Each frame's due callbacks go over as one batch and the
/// frame waits (bounded) until the batch has run, so runs on the virtual clock stay reproducible.
/// </summary>
internal sealed class CallbackWorker : IDisposable
{
    public const string ThreadName = "HouseAds callbacks";
    private static readonly TimeSpan BatchLimit = TimeSpan.FromSeconds(2);

    private readonly BlockingCollection<(List<Action> Batch, ManualResetEventSlim Done)> _queue = new();
    private readonly Thread _thread;

    public CallbackWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = ThreadName };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public void RunBatch(List<Action> batch)
    {
        if (batch.Count == 0 || _queue.IsAddingCompleted) return;
        using var done = new ManualResetEventSlim();
        _queue.Add((batch, done));
        if (!done.Wait(BatchLimit)) Log.Warning("House-ad callbacks are taking long; the frame goes on without waiting");
    }

    private void Run()
    {
        foreach (var (batch, done) in _queue.GetConsumingEnumerable())
        {
            foreach (var action in batch)
            {
                try { action(); }
                catch (Exception e) { Log.Exception(e); }
            }
            try { done.Set(); }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(1));
    }
}
