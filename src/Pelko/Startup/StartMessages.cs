/*
 * Holds fixed sentences in a table filled once and only read afterwards, so both members work
 * without any setup call. Get looks up one message's three texts and picks one by language code,
 * while All flattens the same table, so a sentence added there reaches the font check with no
 * further step. The texts come back exactly as stored: line breaks are part of them, and a
 * placeholder or a path that belongs after the sentence is left to the caller.
 */
using Pelko.Languages;

namespace Pelko.Startup;

/// <summary>
/// The start scene's own sentences (and the reading's word on a damaged pack file and a saved photo) in Korean, English and Spanish, chosen by the same rule as the shared sentence
/// table: Korean for Korean and sign language, Spanish for Spanish, English for every other language.
/// </summary>
public static class StartMessages
{
    /// <summary>
    /// Each StartMessage value needs an entry here: a new one without it still compiles, and Get
    /// then throws when that message is asked for. The indexer form lets a repeated key silently
    /// replace the earlier entry instead of throwing. The three texts are all plain strings, so the
    /// compiler does not notice a swapped pair; keep the order Korean, English, Spanish.
    /// </summary>
    private static readonly Dictionary<StartMessage, (string Korean, string English, string Spanish)> Table = new()
    {
        [StartMessage.NoConnection] = ("인터넷에 연결되어 있지 않아요.\n연결을 확인해 주세요.", "There is no internet connection.\nPlease check the connection.", "No hay conexión a internet.\nRevise la conexión."),
        [StartMessage.ServerUnreachable] = ("서버에 연결할 수 없어요.\n나중에 다시 해 보세요.", "The server cannot be reached.\nPlease try again later.", "No se puede conectar con el servidor.\nInténtelo más tarde."),
        [StartMessage.ServerError] = ("서버에 문제가 생겼어요.\n나중에 다시 해 보세요.", "The server has a problem.\nPlease try again later.", "El servidor tiene un problema.\nInténtelo más tarde."),
        [StartMessage.DownloadInterrupted] = ("내려받다가 연결이 끊어졌어요.\n다시 해 보세요.", "The download was cut off.\nPlease try again.", "La descarga se cortó.\nInténtelo de nuevo."),
        [StartMessage.ServerRefused] = ("서버가 내려받기를 거절했어요.\n나중에 다시 해 보세요.", "The server refused the download.\nPlease try again later.", "El servidor rechazó la descarga.\nInténtelo más tarde."),
        [StartMessage.FileMissing] = ("서버에 파일이 없어요.", "The file is missing on the server.", "El archivo no está en el servidor."),
        [StartMessage.DiskNotWritable] = ("저장 공간이 가득 찼거나\n쓸 수 없어요.", "The disk is full\nor cannot be written.", "El disco está lleno\no no se puede escribir."),
        [StartMessage.DownloadFailed] = ("내려받지 못했어요.\n다시 해 보세요.", "The download failed.\nPlease try again.", "La descarga falló.\nInténtelo de nuevo."),
        [StartMessage.DownloadTooSlow] = ("내려받기가 너무 느려요.\n연결을 확인하고 다시 해 보세요.", "The download is too slow.\nCheck the connection and try again.", "La descarga es demasiado lenta.\nRevise la conexión e inténtelo de nuevo."),
        [StartMessage.FileDamaged] = ("내려받은 파일이 손상됐어요.\n다시 해 보세요.", "The downloaded file is damaged.\nPlease try again.", "El archivo descargado está dañado.\nInténtelo de nuevo."),
        [StartMessage.DownloadingSignVideos] = ("수어 영상 내려받는 중", "Downloading sign-language videos", "Descargando los videos de señas"),
        [StartMessage.SignVideosMissing] = ("수어 영상이 없어서 영상 없이 시작해요.\n인터넷에 연결하고 고래를 다시 누르면\n영상을 받을 수 있어요.", "The sign-language videos are missing,\nso the story starts without them.\nConnect to the internet and touch the whale\nagain to get them.", "Faltan los videos de señas,\nasí que la historia empieza sin ellos.\nConéctese a internet y toque la ballena\notra vez para obtenerlos."),
        [StartMessage.ShopNotOpened] = ("쇼핑몰 페이지를 열 수 없어요:", "The shop page could not be opened:", "No se pudo abrir la tienda:"),
        [StartMessage.ShopOpening] = ("웹 브라우저에서 쇼핑몰을 열고 있어요:", "Opening the shop in your web browser:", "Abriendo la tienda en su navegador:"),
        [StartMessage.StoryNotOpened] = ("이야기를 열 수 없어요: 앱의 파일이 손상됐어요.\n앱을 다시 설치해 주세요.", "The story could not be opened: the app's files are damaged.\nPlease install the app again.", "No se pudo abrir la historia: los archivos de la app están dañados.\nInstale la app de nuevo."),
        // The paths follow.
        [StartMessage.ChoicesNotKept] = ("지금 고른 것을 다음을 위해 저장할 수 없어요:", "What you choose now cannot be saved for next time:", "Lo que elija ahora no se podrá guardar para la próxima vez:"),
        // The folder follows.
        [StartMessage.SignVideoSetAside] = ("이 장면의 수어 영상이 손상돼서 치워 두었어요.\n처음 화면에서 고래를 다시 누르면 새로 받아요.",
            "The sign-language video of this scene is damaged and was set aside.\nTouch the whale on the start screen again to download it anew.",
            "El video de señas de esta escena está dañado y se apartó.\nToque la ballena en la pantalla de inicio otra vez para descargarlo de nuevo."),
        [StartMessage.PhotoSaved] = ("사진을 저장했어요:", "Photo saved in", "Foto guardada en"),
        // {0} is the language's name.
        [StartMessage.PackFileSetAside] = ("{0} 파일이 손상돼서 치워 두었어요.\n처음 화면에서 {0}을(를) 다시 고르면 새로 받아요.",
            "A {0} file of these pages is damaged and was set aside.\nChoose {0} again on the start screen to download it anew.",
            "Un archivo en {0} de estas páginas está dañado y se apartó.\nElija {0} otra vez en la pantalla de inicio para descargarlo de nuevo."),
    };

    /// <summary>
    /// Nothing is formatted here. PackFileSetAside, for example, comes back with {0} still in it,
    /// twice in each language, so a translation must keep the placeholder for the language's name
    /// to appear.
    /// </summary>
    public static string Get(StartMessage message, LanguageCode languageCode)
    {
        // The lookup comes before the language is considered, so a message without an entry throws
        // KeyNotFoundException whatever the language. The tuple is taken apart by position, not by
        // name, so these variables must follow the order of the table's tuple.
        var (korean, english, spanish) = Table[message];
        // LocalizedLabel.Apply makes the same choice with its own switch; change both together, or
        // labels and messages on one screen could differ in language. Sign gets the Korean text,
        // and the last arm gives English for any other code, even an undefined enum value, so this
        // step does not throw.
        return languageCode switch
        {
            LanguageCode.Korean or LanguageCode.Sign => korean,
            LanguageCode.Spanish => spanish,
            _ => english,
        };
    }

    /// <summary>Every sentence in every language, for the font's coverage check.</summary>
    public static IEnumerable<string> All => Table.Values.SelectMany(t => new[] { t.Korean, t.English, t.Spanish });
}
