namespace Shoal.Game.Core;

public enum LevelType { isNormalLevel = 0, isTutorialLevel = 1, isBonusLevel = 2 }

/// <summary>Index into the sky table of <see cref="LightingSettingsManagher"/>.</summary>
public enum SkyBoxType { Type1 = 0, Type2 = 1, Type3 = 2, Type4 = 3, Type5 = 4 }

public enum EndButtonEvent { MergeShark = 0 }
