// Lets records compile for the compiler's own target framework.
namespace System.Runtime.CompilerServices;

internal static class IsExternalInit { }
