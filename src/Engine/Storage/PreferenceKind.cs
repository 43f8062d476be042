/*
 * Tags which PreferenceValue field counts; a getter of another kind returns its default.
 */
namespace Palmstorm.Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
