/*
 * Narrows ExistEventException, so its catch clause must come before one for that base.
 */
namespace Tinlark.Scripts.EventSystem;

public class NotExistEventException : ExistEventException
{
    public NotExistEventException() { }
    public NotExistEventException(string message) : base(message) { }
    public NotExistEventException(string message, Exception inner) : base(message, inner) { }
}
