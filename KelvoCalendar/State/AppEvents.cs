using KelvoCalendar.Redux;

namespace KelvoCalendar;

/// <summary>An event the game reports to the scheduler; every event is a store action.</summary>
public interface IAppEvent : IAction { }

/// <summary>The player entered a page ("Home", "Selection", "GamePlay", "snapshot").</summary>
public sealed class EnterSceneEvent : IAppEvent
{
    public EnterSceneEvent(string name) => Name = name;

    public string Name { get; }
}

public sealed class SelectionEvent : IAppEvent { }

public sealed class PhotoSavedEvent : IAppEvent { }

public sealed class PlayAgainEvent : IAppEvent { }

public sealed class RewardVideoClosedEvent : IAppEvent { }

public sealed class RewardVideoCanceledEvent : IAppEvent { }
