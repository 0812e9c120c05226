using System.Diagnostics.CodeAnalysis;

namespace BrickVolley.Engine.Storage;

/// <summary>The one type a settings key holds.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name",
    Justification = "Each kind is the value type it names, as in GetInt, GetFloat and GetString.")]
public enum SettingKind
{
    Int,
    Float,
    String,
}
