namespace KelvoCalendar;

/// <summary>Where an <see cref="Attempt{T}"/> stands. <see cref="Pending"/> is the only state that can change.</summary>
public enum AttemptState
{
    Pending = 0,
    Failed = 1,
    Succeeded = 2,
}

/// <summary>The value of an attempt that only reports completion. Every unit equals every other.</summary>
public readonly struct Unit : IEquatable<Unit>
{
    public static readonly Unit Default = default;

    public bool Equals(Unit other) => true;
    public override bool Equals(object? obj) => obj is Unit;
    public override int GetHashCode() => 0;
    public override string ToString() => "()";

    public static bool operator ==(Unit left, Unit right) => true;
    public static bool operator !=(Unit left, Unit right) => false;
}

/// <summary>Something that can be failed with an error.</summary>
public interface IFallible
{
    void Failure(Exception error);
}

/// <summary>The chaining operations of an attempt.</summary>
public interface IAttemptable<T>
{
    /// <summary>Recovers from a failure: the returned attempt succeeds once <paramref name="onFailure"/> has returned.</summary>
    IAttemptable<Unit> Error(Action<Exception> onFailure);

    /// <summary>Runs <paramref name="onSuccess"/> with the value; the returned attempt settles like this one.</summary>
    IAttemptable<T> Next(Action<T> onSuccess, Action<Exception>? onFailure = null);

    /// <summary>Continues with the attempt that <paramref name="onSuccess"/> returns.</summary>
    IAttemptable<T> Next(Func<T, IAttemptable<T>> onSuccess, Action<Exception>? onFailure = null);

    /// <summary>Continues with an attempt of another value type.</summary>
    IAttemptable<TC> Next<TC>(Func<T, IAttemptable<TC>> onSuccess, Action<Exception>? onFailure = null);
}

/// <summary>A waiting failure callback and the attempt that fails if it throws.</summary>
public readonly record struct FailureHandler(Action<Exception> Callback, IFallible Fallible);

/// <summary>A waiting success callback and the attempt that fails if it throws.</summary>
public readonly record struct SuccessHandler<T>(Action<T> Callback, IFallible Fallible);

/// <summary>
/// A one-shot result: pending at first, then succeeded with a value or failed with an error,
/// exactly once. Settling runs the waiting callbacks synchronously, in the order they were
/// attached. An error thrown by work or by a callback never escapes: it fails the attempt that
/// the callback serves.
/// </summary>
public class Attempt<T> : IAttemptable<T>, IFallible
{
    private Exception? _exception;
    private T _result = default!;
    private List<FailureHandler>? _failureHandlers;
    private List<SuccessHandler<T>>? _successHandlers;

    public AttemptState State { get; private set; }

    /// <summary>A pending attempt.</summary>
    public Attempt() => State = AttemptState.Pending;

    /// <summary>
    /// A pending attempt that at once hands its <see cref="Success"/> and <see cref="Failure"/> to
    /// <paramref name="attempt"/>. A throw from the work fails the attempt (unless it already settled).
    /// </summary>
    public Attempt(Action<Action<T>, Action<Exception>> attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        State = AttemptState.Pending;
        try
        {
            attempt(Success, Failure);
        }
        catch (Exception e)
        {
            Failure(e);
        }
    }

    private Attempt(AttemptState initialState) => State = initialState;

    public static Attempt<T> Succeeded(T value) => new(AttemptState.Succeeded) { _result = value };

    public static Attempt<T> Failed(Exception error) => new(AttemptState.Failed) { _exception = error };

    // ---- settling ---------------------------------------------------------------------------

    public void Success(T value)
    {
        if (State != AttemptState.Pending) return;
        _result = value;
        State = AttemptState.Succeeded;
        InvokeSuccessHandlers(value);
        ReleaseHandlers();
    }

    public virtual void Failure(Exception error)
    {
        if (State != AttemptState.Pending) return;
        _exception = error;
        State = AttemptState.Failed;
        InvokeFailureHandlers(error);
        ReleaseHandlers();
    }

    // ---- chaining ---------------------------------------------------------------------------

    public virtual IAttemptable<Unit> Error(Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onFailure);
        if (State == AttemptState.Succeeded) return Attempt<Unit>.Succeeded(Unit.Default);

        var recovered = new Attempt<Unit>();
        Handlers(recovered,
            _ => recovered.Success(Unit.Default),
            e =>
            {
                onFailure(e);
                recovered.Success(Unit.Default);
            });
        return recovered;
    }

    public virtual IAttemptable<T> Next(Action<T> onSuccess, Action<Exception>? onFailure = null)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        if (State == AttemptState.Succeeded)
        {
            try
            {
                onSuccess(_result);
                return Attempt<T>.Succeeded(_result);
            }
            catch (Exception e)
            {
                return Attempt<T>.Failed(e);
            }
        }

        var downstream = new Attempt<T>();
        Handlers(downstream,
            v =>
            {
                onSuccess(v);
                downstream.Success(v);
            },
            e =>
            {
                onFailure?.Invoke(e);
                downstream.Failure(e);
            });
        return downstream;
    }

    public virtual IAttemptable<T> Next(Func<T, IAttemptable<T>> onSuccess, Action<Exception>? onFailure = null) =>
        Chain(onSuccess, onFailure);

    public virtual IAttemptable<TC> Next<TC>(Func<T, IAttemptable<TC>> onSuccess, Action<Exception>? onFailure = null) =>
        Chain(onSuccess, onFailure);

    private IAttemptable<TC> Chain<TC>(Func<T, IAttemptable<TC>> onSuccess, Action<Exception>? onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        if (State == AttemptState.Succeeded)
        {
            try
            {
                return onSuccess(_result);
            }
            catch (Exception e)
            {
                return Attempt<TC>.Failed(e);
            }
        }

        var downstream = new Attempt<TC>();
        Handlers(downstream,
            v =>
            {
                var inner = onSuccess(v);
                inner.Next(downstream.Success).Error(downstream.Failure);
            },
            e =>
            {
                onFailure?.Invoke(e);
                downstream.Failure(e);
            });
        return downstream;
    }

    // ---- combining --------------------------------------------------------------------------

    /// <summary>
    /// Succeeds with every value once all inputs succeeded, the values in the order the inputs
    /// succeeded; fails with the first failure.
    /// </summary>
    public static IAttemptable<IEnumerable<T>> WhenAll(IEnumerable<IAttemptable<T>> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var inputs = attempts.ToArray();
        if (inputs.Length == 0) return Attempt<IEnumerable<T>>.Succeeded(Array.Empty<T>());

        var results = new T[inputs.Length];
        int remainingCount = inputs.Length;
        int index = 0;
        var resultAttempt = new Attempt<IEnumerable<T>>();

        void OnValue(T value)
        {
            // Values that arrive after a failure are still stored; they change nothing.
            results[index] = value;
            remainingCount--;
            if (remainingCount <= 0 && resultAttempt.State == AttemptState.Pending) resultAttempt.Success(results);
            index++;
        }

        void OnError(Exception error)
        {
            if (resultAttempt.State == AttemptState.Pending) resultAttempt.Failure(error);
        }

        Action<T> onValue = OnValue;
        Action<Exception> onError = OnError;
        foreach (var input in inputs) input.Next(onValue).Error(onError);
        return resultAttempt;
    }

    public static IAttemptable<IEnumerable<T>> WhenAll(params IAttemptable<T>[] attempts) =>
        WhenAll((IEnumerable<IAttemptable<T>>)attempts);

    /// <summary>Settles as the first input settles, either way.</summary>
    /// <exception cref="InvalidOperationException">No attempts were given.</exception>
    public static IAttemptable<T> WhenAny(IEnumerable<IAttemptable<T>> attempts)
    {
        ArgumentNullException.ThrowIfNull(attempts);
        var inputs = attempts.ToArray();
        if (inputs.Length == 0) throw new InvalidOperationException("At least one attempt must be provided");

        var resultAttempt = new Attempt<T>();
        Action<T> onValue = v =>
        {
            if (resultAttempt.State == AttemptState.Pending) resultAttempt.Success(v);
        };
        Action<Exception> onError = e =>
        {
            if (resultAttempt.State == AttemptState.Pending) resultAttempt.Failure(e);
        };
        foreach (var input in inputs) input.Next(onValue).Error(onError);
        return resultAttempt;
    }

    public static IAttemptable<T> WhenAny(params IAttemptable<T>[] attempts) =>
        WhenAny((IEnumerable<IAttemptable<T>>)attempts);

    /// <summary>
    /// Calls each function after the attempt of the one before it succeeded; the first failure
    /// skips the rest and fails the result.
    /// </summary>
    public static IAttemptable<Unit> Sequence(IEnumerable<Func<IAttemptable<Unit>>> fns)
    {
        ArgumentNullException.ThrowIfNull(fns);
        var result = new Attempt<Unit>();
        IAttemptable<Unit> running = Attempt<Unit>.Succeeded(Unit.Default);
        foreach (var fn in fns)
        {
            var step = fn;
            running = running.Next(_ => step());
        }
        running.Next(result.Success).Error(result.Failure);
        return result;
    }

    // ---- handlers ---------------------------------------------------------------------------

    private void AddSuccessHandler(Action<T> callback, IFallible fallible) =>
        (_successHandlers ??= new List<SuccessHandler<T>>()).Add(new SuccessHandler<T>(callback, fallible));

    private void AddFailureHandler(Action<Exception> callback, IFallible fallible) =>
        (_failureHandlers ??= new List<FailureHandler>()).Add(new FailureHandler(callback, fallible));

    private void Handlers(IFallible fallible, Action<T> onSuccess, Action<Exception> onFailure)
    {
        switch (State)
        {
            case AttemptState.Pending:
                AddSuccessHandler(onSuccess, fallible);
                AddFailureHandler(onFailure, fallible);
                break;
            case AttemptState.Failed:
                InvokeHandler(onFailure, fallible, _exception!);
                break;
            default:
                InvokeHandler(onSuccess, fallible, _result);
                break;
        }
    }

    private static void InvokeHandler<TValue>(Action<TValue> callback, IFallible fallible, TValue value)
    {
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            fallible.Failure(e);
        }
    }

    private void InvokeSuccessHandlers(T value)
    {
        if (_successHandlers == null) return;
        foreach (var h in _successHandlers) InvokeHandler(h.Callback, h.Fallible, value);
    }

    private void InvokeFailureHandlers(Exception error)
    {
        if (_failureHandlers == null) return;
        foreach (var h in _failureHandlers) InvokeHandler(h.Callback, h.Fallible, error);
    }

    private void ReleaseHandlers()
    {
        _successHandlers = null;
        _failureHandlers = null;
    }
}
