namespace Brinehold.Core;

/// <summary>
/// The kept device id file is there but cannot be read, or holds no usable id. Files encrypted with that id can only be
/// opened once it can be read again, so nothing may replace it or write with another key meanwhile.
/// </summary>
public sealed class DeviceIdUnreadableException(string message, Exception? inner) : IOException(message, inner);
