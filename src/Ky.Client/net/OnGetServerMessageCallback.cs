using Ky.Scripting;

namespace Ky.Net;

/// <summary>Lua's receiver of one decoded message: its body and its message id.</summary>
public delegate void OnGetServerMessageCallback(ByteString bytes, ushort messageId);
