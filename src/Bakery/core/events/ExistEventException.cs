/*
 * Adds no state to Exception; a handler for this type also catches NotExistEventException.
 */
namespace Tinlark.Scripts.EventSystem;

public class ExistEventException : Exception
{
    public ExistEventException() { }
    public ExistEventException(string message) : base(message) { }
    public ExistEventException(string message, Exception inner) : base(message, inner) { }
}
