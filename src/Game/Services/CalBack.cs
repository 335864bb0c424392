namespace KelvoChase.Game.Services;

/// <summary>The reward of a rewarded advertisement: called once the video has earned it.</summary>
public delegate void CalBack();
