using System.Collections;
using CannonClash.Platform;

/// <summary>The ground's soldiers: conversion, march, punches and dance.</summary>
public partial class Ground
{
    /// <summary>Converts the ground's balls into soldiers, calls <paramref name="onEnd"/>, then starts the march. Acts once.</summary>
    public void TurnToSoldier(Action onEnd) => throw new NotImplementedException();

    /// <summary>Makes every soldier of the ground dance.</summary>
    public void Dance() => throw new NotImplementedException();
}
