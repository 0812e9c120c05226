namespace BrickVolley.Engine.Storage;

/// <summary>The one type a settings key holds.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}
