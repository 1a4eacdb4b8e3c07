namespace Railhaul.Menus;

/// <summary>A level's requirements: minimum statistics on the garage's 0 to 1 scale and the train, counted from 1.</summary>
public sealed record LevelConditions(float Power, float Control, float Accelaration, float Speed, int TrainNumber);
