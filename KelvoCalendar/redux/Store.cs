using System.Reflection;
using Engine;

namespace KelvoCalendar.Redux;

/// <summary>Marker of every action a store dispatches.</summary>
public interface IAction { }

public interface IStore<T>
{
    T GetState();
    void Dispatch(IAction action);
}

public delegate void Dispatcher(IAction action);

/// <summary>Computes the next state; must not change the state it is given.</summary>
public delegate T Reducer<T>(T state, IAction action);

/// <summary>Wraps the next dispatcher of the chain with one of its own.</summary>
public delegate Func<Dispatcher, Dispatcher> Middleware<T>(IStore<T> store);

/// <summary>Offers a public static function as the reducer of the action type of its second parameter.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ReducerMethodAttribute : Attribute { }

/// <summary>Where <see cref="Store{T}.DiscoverReducerMethods"/> looks: code modules and classes, or none for all.</summary>
public sealed record ScanOptions(IReadOnlyList<Assembly>? assembliesToScan, IReadOnlyList<Type>? classesToScan)
{
    public static ScanOptions Empty => new(null, null);
}

/// <summary>
/// A redux-style container: every dispatched action passes through the middlewares, in the order
/// given, then the reducer computes the next state; listeners hear of states that differ from the
/// previous one. Dispatching is synchronous and re-entrant. Nothing is caught here.
/// </summary>
public class Store<T> : IStore<T> where T : IEquatable<T>
{
    /// <summary>The action that heads the history.</summary>
    public sealed class Init : IAction
    {
        public override string ToString() => "@@INIT";
    }

    public sealed record ReducerMethodInfo(MethodInfo methodInfo, Type actionType);

    private static readonly IReadOnlyList<(IAction action, T state)> EmptyHistory = Array.Empty<(IAction, T)>();

    private readonly Reducer<T> _reducer;
    private readonly List<(IAction action, T state)> _states;
    private readonly bool _enableHistory;
    private readonly List<ReducerMethodInfo> _discoveredReducerMethods;
    private readonly Dispatcher _dispatcher;

    public event Action<T>? StateChanged;
    public event Action<IReadOnlyList<(IAction action, T state)>>? HistoryChanged;

    public Store(Reducer<T> reducer, T initialState, bool enableHistory, params Middleware<T>[] middlewares)
    {
        ArgumentNullException.ThrowIfNull(reducer);
        ArgumentNullException.ThrowIfNull(middlewares);
        _states = new List<(IAction, T)>();
        _discoveredReducerMethods = new List<ReducerMethodInfo>();
        _states.Add((new Init(), initialState));
        _enableHistory = enableHistory;
        _reducer = reducer;

        Dispatcher current = Reduce;
        for (int i = middlewares.Length - 1; i >= 0; i--) current = middlewares[i](this)(current);
        _dispatcher = current;
    }

    public Store(Reducer<T> reducer, T initialState, params Middleware<T>[] middlewares)
        : this(reducer, initialState, false, middlewares) { }

    public virtual T GetState() => _states[^1].state;

    public virtual void Dispatch(IAction action) => _dispatcher(action);

    /// <summary>Every (action, state) pair since the start with history on; an empty list without.</summary>
    public IReadOnlyList<(IAction action, T state)> History => _enableHistory ? _states.AsReadOnly() : EmptyHistory;

    private void Reduce(IAction action)
    {
        var current = GetState();
        T next;
        var method = FindReducerMethod(action);
        next = method != null
            ? (T)method.methodInfo.Invoke(null, new object?[] { current, action })!
            : _reducer(current, action);

        bool changed = !next.Equals(current);

        if (_enableHistory)
        {
            _states.Add((action, next));
            HistoryChanged?.Invoke(_states.AsReadOnly());
        }
        else
        {
            _states[0] = (action, next);
        }

        if (changed) StateChanged?.Invoke(next);
    }

    private ReducerMethodInfo? FindReducerMethod(IAction? action)
    {
        if (action == null || _discoveredReducerMethods.Count == 0) return null;
        var type = action.GetType();
        foreach (var info in _discoveredReducerMethods)
            if (info.actionType == type) return info;
        return null;
    }

    /// <summary>
    /// Adds the public functions marked <see cref="ReducerMethodAttribute"/> of the scanned classes
    /// as reducers of their action types. Only static functions of the form
    /// <c>public static TState Name(TState state, TAction action)</c> are taken; others are logged.
    /// </summary>
    public Store<T> DiscoverReducerMethods(Func<ScanOptions?>? scanOptionsProvider = null)
    {
        var options = scanOptionsProvider?.Invoke() ?? ScanOptions.Empty;
        IEnumerable<Assembly> assemblies;
        if (options.assembliesToScan == null)
        {
            Debug.Log("No assemblies were provided. Scanning all assemblies that have been loaded into the execution context of this application domain.");
            assemblies = AppDomain.CurrentDomain.GetAssemblies();
        }
        else
        {
            assemblies = options.assembliesToScan;
        }

        var classNames = options.classesToScan?.Select(c => c.FullName).ToHashSet(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsClass) continue;
                if (classNames != null && !classNames.Contains(type.FullName)) continue;
                var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly);
                foreach (var m in methods)
                {
                    if (m.GetCustomAttribute<ReducerMethodAttribute>() == null) continue;
                    var parameters = m.GetParameters();
                    bool valid = m.IsStatic && parameters.Length == 2 && m.ReturnType == parameters[0].ParameterType;
                    if (!valid)
                    {
                        Debug.LogError("ReducerMethodAttribute can only decorate methods in the format\r\n" +
                                       "public static {TypeOfState} {NameOfMethod}({TypeOfState} state, {TypeOfAction} action)");
                        continue;
                    }
                    // A reducer of some other state type cannot serve this store.
                    if (parameters[0].ParameterType != typeof(T)) continue;
                    _discoveredReducerMethods.Add(new ReducerMethodInfo(m, parameters[1].ParameterType));
                }
            }
        }
        return this;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
