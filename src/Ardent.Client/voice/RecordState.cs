namespace Ardent.Client.Voice;

/// <summary>States of voice recordings (Record_*) and voice downloads (Down_*), as the scripts compare them.</summary>
public static class RecordState
{
    /// <summary>Cancelled or superseded; no further callbacks.</summary>
    public const int Record_Destroy = 0;
    /// <summary>Recording (initial state).</summary>
    public const int Record_Record = 1;
    /// <summary>Refused: another recording is in progress.</summary>
    public const int Record_Busy = 2;
    /// <summary>Recorded; samples and clip ready, recognition and upload follow.</summary>
    public const int Record_Change = 3;
    /// <summary>Shorter than half a second; discarded.</summary>
    public const int Record_Short = 4;
    /// <summary>The recognizer's own state: uploading after successful recognition.</summary>
    public const int Record_UpChange = 5;
    /// <summary>The recognizer's own state: uploading without text.</summary>
    public const int Record_Up = 6;
    /// <summary>Stored on the file server.</summary>
    public const int Record_OK = 7;
    /// <summary>Upload failed or refused.</summary>
    public const int Record_Fail = 8;

    public const int Down_Destroy = 0;
    /// <summary>Pending (initial state).</summary>
    public const int Down_Down = 1;
    /// <summary>Refused: empty voice name.</summary>
    public const int Down_Nam = 2;
    public const int Down_OK = 3;
    /// <summary>No usable samples (or a name that cannot be stored).</summary>
    public const int Down_Fail = 4;
}
