namespace Tikora.Platform.Services;

/// <summary>Takes one received datagram; <paramref name="datagram"/> is valid only during the call.</summary>
public delegate void DatagramHandler(ReadOnlySpan<byte> datagram);
