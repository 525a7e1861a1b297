namespace TQModel
{
    /// <summary>The outcome of a cloud save or load, as the cloud-save service reports it.</summary>
    public enum CloudResultCode
    {
        SaveSuccess = 0,
        LowAppVersion = -1,
        EmptySaveData = -2,
        LessPlayTime = -3,
        TokenMissMatch = -4,
        UnknownError = -5,
        StillWorking = 5,
        SaveFailed = 6,
        LoadSuccess = 7,
        LoadFailed = 8,
        NotCompatible = 9,
        None = 100,
    }

    /// <summary>
    /// The cloud-save client as the game state drives it. Each request calls its handler at most
    /// once, on the main thread; a request may also end without any call (the caller's time-out
    /// reports it then).
    /// </summary>
    public interface ICloudSaveClient
    {
        /// <summary>Sends the encrypted record bytes to be kept by the service.</summary>
        void SaveRequest(byte[] data, Action<CloudResultCode> onResult);

        /// <summary>Asks for the kept bytes; they come with <see cref="CloudResultCode.LoadSuccess"/>.</summary>
        void LoadRequest(Action<CloudResultCode, byte[]?> onResult);
    }

    /// <summary>Where a customer message goes: the customer-voice channel of the chat reporter.</summary>
    public interface ICustomerVoiceChannel
    {
        /// <summary>
        /// Posts <paramref name="message"/> with the parameter "email"; <paramref name="sent"/> hears
        /// once, on the main thread, whether the channel took it (false for no answer in time too).
        /// </summary>
        void Post(string email, string message, Action<bool>? sent = null);
    }
}
