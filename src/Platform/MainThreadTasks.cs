/*
 * Makes a struct its own awaiter: await hands the continuation to Hop, which queues it on
 * MainThread when the task ends, and GetResult then delivers the outcome there.
 */
using System.Runtime.CompilerServices;
using Blushbox.Engine;

namespace Blushbox.Platform;

/// <summary>
/// <c>await task.OnMainThread()</c>: resumes the awaiting code on the engine's main thread (in a later frame)
/// once the task has finished, wherever the task completed.
/// </summary>
public static class MainThreadTasks
{
    public static MainThreadAwaitable OnMainThread(this Task task) => new(task);
    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task) => new(task);

    public readonly struct MainThreadAwaitable(Task task) : ICriticalNotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;
        /// <summary>
        /// False even for a finished task, so that the continuation still goes through the queue
        /// instead of running inline.
        /// </summary>
        public bool IsCompleted => false;
        /// <summary>
        /// Await calls this after the task has ended, so it does not block; it rethrows the task's
        /// own exception, not an AggregateException.
        /// </summary>
        public void GetResult() => task.GetAwaiter().GetResult();
        public void OnCompleted(Action continuation) => Hop(task, continuation);
        public void UnsafeOnCompleted(Action continuation) => Hop(task, continuation);
    }

    public readonly struct MainThreadAwaitable<T>(Task<T> task) : ICriticalNotifyCompletion
    {
        public MainThreadAwaitable<T> GetAwaiter() => this;
        public bool IsCompleted => false;
        public T GetResult() => task.GetAwaiter().GetResult();
        public void OnCompleted(Action continuation) => Hop(task, continuation);
        public void UnsafeOnCompleted(Action continuation) => Hop(task, continuation);
    }

    /// <summary>
    /// The continuation is queued on success, fault and cancellation alike; otherwise a failed task
    /// would leave the awaiting code suspended.
    /// </summary>
    private static void Hop(Task task, Action continuation) =>
        task.ContinueWith(_ => MainThread.Enqueue(continuation), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
