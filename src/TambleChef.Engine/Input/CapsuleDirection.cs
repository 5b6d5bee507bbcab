/*
 * Selects a capsule's long axis; for Horizontal, CapsuleCollider2D swaps X and Y before testing.
 */
namespace TambleChef.Engine.Input;

public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
