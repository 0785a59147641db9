using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine.Diagnostics;

namespace Engine.Tasks;

/// <summary>An awaitable piece of work on the main thread. Methods declared <c>async EngineTask</c> resume
/// from the engine's waits (<see cref="Wait"/>) in step 6 of the frame, never on another thread.
/// A task ends done, cancelled (awaiting it throws <see cref="OperationCanceledException"/>) or failed
/// (awaiting it rethrows the error). A failure nobody has awaited by the end of the next task step is
/// logged with its stack trace; so is one of a task left to run with <see cref="Forget"/>. Cancellation is
/// never logged. Await engine waits, tweens and other engine tasks here: a standard Task resumes wherever it
/// completes, and an <c>async void</c> method's failure has nowhere to go.</summary>
[AsyncMethodBuilder(typeof(EngineTaskBuilder))]
public sealed class EngineTask
{
    enum State { Running, Done, Cancelled, Failed }

    State _state;
    Exception? _error;
    Action? _continuation;
    Action? _resume;
    bool _observed;
    bool _reported;

    internal EngineTask() { }

    public static EngineTask Done { get; } = new() { _state = State.Done };

    public bool IsCompleted => _state != State.Running;
    public bool IsCancelled => _state == State.Cancelled;
    public bool IsFailed => _state == State.Failed;

    /// <summary>The error of a failed task, or the cancellation of a cancelled one.</summary>
    public Exception? Error => _error;

    public Awaiter GetAwaiter() => new(this);

    internal static EngineTask CancelledBy(CancellationToken token)
    {
        var task = new EngineTask();
        task.Cancel(token);
        return task;
    }

    /// <summary>Lets the task run on with nobody awaiting it; a failure is logged.</summary>
    public void Forget()
    {
        if (IsCompleted) ReportFailure();
        else Continue(ReportFailure);
    }

    internal void Succeed() => End(State.Done, null);

    internal void Cancel(CancellationToken token) => End(State.Cancelled, new OperationCanceledException(token));

    internal void Fail(Exception error)
    {
        if (error is OperationCanceledException) End(State.Cancelled, error);
        else End(State.Failed, error);
    }

    void End(State state, Exception? error)
    {
        if (_state != State.Running) return;
        _state = state;
        _error = error;
        var continuation = _continuation;
        _continuation = null;
        _resume = null;
        if (continuation is not null) continuation();
        // An awaiter may still come: a method that fails before its first wait fails before its caller awaits it.
        else if (state == State.Failed) TaskPump.WatchUnobserved(this);
    }

    /// <summary>Logs the failure unless something awaited the task.</summary>
    internal void ReportIfUnobserved()
    {
        if (!_observed) ReportFailure();
    }

    void ReportFailure()
    {
        if (_state != State.Failed || _reported) return;
        _reported = true;
        Logger.Exception(_error!);
    }

    void Continue(Action continuation)
    {
        _observed = true;
        if (IsCompleted) continuation();
        else _continuation += continuation;
    }

    /// <summary>The resumption of an async method: its state machine is moved to the heap on its first
    /// real wait and the same delegate resumes it at every later wait.</summary>
    internal Action ResumeOf<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_resume is null)
        {
            var box = new StateMachineBox<TStateMachine> { machine = stateMachine };
            _resume = box.MoveNext;
        }
        return _resume;
    }

    sealed class StateMachineBox<TStateMachine> where TStateMachine : IAsyncStateMachine
    {
        public TStateMachine machine = default!;

        public void MoveNext() => machine.MoveNext();
    }

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        readonly EngineTask _task;

        internal Awaiter(EngineTask task) => _task = task;

        public bool IsCompleted => _task.IsCompleted;

        public void GetResult()
        {
            switch (_task._state)
            {
                case State.Done:
                    return;
                case State.Running:
                    throw new InvalidOperationException("The task has not ended yet.");
                default:
                    // An awaited failure is the awaiter's to handle, not the log's.
                    _task._observed = true;
                    ExceptionDispatchInfo.Capture(_task._error!).Throw();
                    return;
            }
        }

        public void OnCompleted(Action continuation) => _task.Continue(continuation);

        public void UnsafeOnCompleted(Action continuation) => _task.Continue(continuation);
    }
}

/// <summary>Builds the <see cref="EngineTask"/> of an <c>async EngineTask</c> method.</summary>
public struct EngineTaskBuilder
{
    EngineTask? _task;

    public static EngineTaskBuilder Create() => default;

    public EngineTask Task => _task ??= new EngineTask();

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => Task.Succeed();

    public void SetException(Exception exception) => Task.Fail(exception);

    // The task is created before the state machine is copied to the heap, so both copies share it.
    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(Task.ResumeOf(ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(Task.ResumeOf(ref stateMachine));
}
