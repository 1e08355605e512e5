/*
 * Tells which field of a PrefValue counts; the typed getters return the default on a mismatch.
 */
namespace KilnEngine;

internal enum PrefKind
{
    String,
    Int,
    Float,
}
