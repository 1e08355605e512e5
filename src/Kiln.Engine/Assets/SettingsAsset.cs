namespace KilnEngine;

/// <summary>
/// Base of settings objects stored as assets: <c>{ "type": "Namespace.Type", "fields": { ... } }</c>, the fields
/// being the type's public fields and fields marked <see cref="SerializedFieldAttribute"/>.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
}
