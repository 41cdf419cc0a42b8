using System.Collections;
using System.Globalization;
using Engine;
using Engine.Events;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;
using FullHandView;
using KelvoCore;
using Salon;

namespace HandDecoration;

/// <summary>The four kinds of hand decoration: the ring family (rings and their gems) and the bracelet family.</summary>
public enum GameType
{
    Rings = 0,
    RingGems = 1,
    Bracelets = 2,
    BraceletGems = 3,
}

public static class GameTypeExtensions
{
    public static bool IsRingFamily(this GameType type) => type is GameType.Rings or GameType.RingGems;
    public static bool IsBraceletFamily(this GameType type) => type is GameType.Bracelets or GameType.BraceletGems;
}
