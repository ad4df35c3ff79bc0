namespace Pebble;

/// <summary>
/// Marks a plain class (not a component) that scene files write as a block of fields, as an element
/// of a list field, and that copies of a component copy rather than share. Its members follow the
/// components' rules: public fields and public get/set properties, non-public fields marked
/// <see cref="SceneFieldAttribute"/>, none marked <see cref="NotInSceneAttribute"/>. It needs a
/// parameterless constructor, which gives every member the file does not set its default.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneRecordAttribute : Attribute;
