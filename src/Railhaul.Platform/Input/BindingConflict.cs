namespace Railhaul.Platform.Input;

/// <summary>Another action that held a binding the player just took; it got the replaced binding in exchange.</summary>
public readonly record struct BindingConflict(string Action, string DisplayName, string Token);
