/*
 * Holds the interface texts in two tables, Framework and Game, and turns them into one JSON file
 * per table and language. Each table row is a key with its translations, and a translation's
 * language is known only by its position, which must match the position of the code in Codes.
 * Register walks Codes and gives the asset list a path and a callback for each file. The callback
 * runs File, which picks one column out of a table, shapes it if it is Arabic and serialises it to
 * UTF-8 bytes.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using ArtGen.Core;

namespace ArtGen.Text;

/// <summary>
/// Language files: KelvoCore/Localization/&lt;key&gt;.json (framework texts) and Localization/&lt;key&gt;.json (game
/// texts) for every language, keyed "localizedText_" + the language code. Arabic values are stored in
/// presentation forms.
/// </summary>
public static class Localization
{
    /// <summary>
    /// The position of a code here is the index into every Values array: "de" is at 3, so the
    /// German text for "yes" is Values[3], "Ja". Reordering the codes without reordering every row
    /// would put texts into the wrong language's file, and no check would notice because the
    /// lengths still match. To add a language, append its code here and one value at the end of
    /// every row in both tables; until all rows have it, File throws.
    /// </summary>
    public static readonly string[] Codes = { "en", "es", "fr", "de", "it", "pt", "ru", "uk", "pl", "tr", "ar", "he" };

    /// <summary>
    /// Gives the file name without its extension, so "pt" becomes "localizedText_pt". Register uses
    /// it for both folders, which keeps the framework and game files of a language under the same
    /// name.
    /// </summary>
    public static string LanguageKey(string code) => "localizedText_" + code;

    // key -> values in the order of Codes
    public static readonly (string Key, string[] Values)[] Framework =
    {
        ("android_dialog_title", new[] { "Exit", "Salir", "Quitter", "Beenden", "Esci", "Sair", "Выход", "Вихід", "Wyjście", "Çıkış", "خروج", "יציאה" }),
        ("android_dialog_message", new[]
        {
            "Do you want to leave {0}?", "¿Quieres salir de {0}?", "Veux-tu quitter {0} ?", "Möchtest du {0} verlassen?",
            "Vuoi uscire da {0}?", "Queres sair de {0}?", "Ты хочешь выйти из {0}?", "Ти хочеш вийти з {0}?",
            "Czy chcesz opuścić {0}?", "{0} uygulamasından çıkmak istiyor musun?", "هل تريد مغادرة {0}؟", "האם לצאת מ-{0}?",
        }),
        ("yes", new[] { "Yes", "Sí", "Oui", "Ja", "Sì", "Sim", "Да", "Так", "Tak", "Evet", "نعم", "כן" }),
        ("no", new[] { "No", "No", "Non", "Nein", "No", "Não", "Нет", "Ні", "Nie", "Hayır", "لا", "לא" }),
        ("languages", new[] { "{0} languages", "{0} idiomas", "{0} langues", "{0} Sprachen", "{0} lingue", "{0} idiomas", "Языков: {0}", "Мов: {0}", "Języki: {0}", "{0} dil", "{0} لغات", "{0} שפות" }),
        ("languages_title", new[] { "Languages", "Idiomas", "Langues", "Sprachen", "Lingue", "Idiomas", "Языки", "Мови", "Języki", "Diller", "اللغات", "שפות" }),
        ("for_parents_title", new[] { "For Parents", "Para padres", "Pour les parents", "Für Eltern", "Per i genitori", "Para os pais", "Для родителей", "Для батьків", "Dla rodziców", "Ebeveynler için", "للآباء", "להורים" }),
        ("for_parents_about", new[]
        {
            "This game was made for young children. It has no chat and no sharing. Grown-up corners, like links to the store, are kept behind a small math question.",
            "Este juego está hecho para niños pequeños. No tiene chat ni forma de compartir. Las partes para adultos, como los enlaces a la tienda, están protegidas por una pequeña pregunta de matemáticas.",
            "Ce jeu est conçu pour les jeunes enfants. Il n'y a ni chat ni partage. Les espaces pour adultes, comme les liens vers la boutique, sont protégés par une petite question de calcul.",
            "Dieses Spiel ist für kleine Kinder gemacht. Es gibt keinen Chat und kein Teilen. Bereiche für Erwachsene, wie Links zum Store, sind durch eine kleine Rechenaufgabe geschützt.",
            "Questo gioco è pensato per i bambini piccoli. Non ci sono chat né condivisioni. Le parti per adulti, come i link allo store, sono protette da una piccola domanda di matematica.",
            "Este jogo foi feito para crianças pequenas. Não tem chat nem partilha. As áreas para adultos, como as ligações para a loja, estão protegidas por uma pequena pergunta de matemática.",
            "Эта игра создана для маленьких детей. В ней нет чата и нет обмена данными. Разделы для взрослых, например ссылки на магазин, защищены небольшим примером по математике.",
            "Ця гра створена для маленьких дітей. У ній немає чату й обміну даними. Розділи для дорослих, як-от посилання на магазин, захищені невеликим прикладом з математики.",
            "Ta gra powstała dla małych dzieci. Nie ma w niej czatu ani udostępniania. Miejsca dla dorosłych, takie jak linki do sklepu, są chronione krótkim pytaniem matematycznym.",
            "Bu oyun küçük çocuklar için yapıldı. Sohbet ve paylaşım yoktur. Mağaza bağlantıları gibi yetişkinlere yönelik bölümler küçük bir matematik sorusuyla korunur.",
            "صنعت هذه اللعبة للأطفال الصغار. لا توجد فيها دردشة ولا مشاركة. الأجزاء المخصصة للكبار، مثل روابط المتجر، محمية بسؤال رياضيات صغير.",
            "המשחק הזה נוצר לילדים צעירים. אין בו צ'אט ואין בו שיתוף. אזורים למבוגרים, כמו קישורים לחנות, מוגנים בשאלת חשבון קטנה.",
        }),
        ("for_parents_rate", new[] { "Rate Us", "Valóranos", "Donnez votre avis", "Bewerte uns", "Valutaci", "Avalia-nos", "Оцените нас", "Оцініть нас", "Oceń nas", "Bizi değerlendir", "قيمنا", "דרגו אותנו" }),
        ("for_parents_privacy", new[] { "Privacy Policy", "Política de privacidad", "Politique de confidentialité", "Datenschutzerklärung", "Informativa sulla privacy", "Política de privacidade", "Политика конфиденциальности", "Політика конфіденційності", "Polityka prywatności", "Gizlilik Politikası", "سياسة الخصوصية", "מדיניות פרטיות" }),
        ("for_parents_terms", new[] { "Terms of Use", "Condiciones de uso", "Conditions d'utilisation", "Nutzungsbedingungen", "Condizioni d'uso", "Termos de utilização", "Условия использования", "Умови використання", "Warunki korzystania", "Kullanım Koşulları", "شروط الاستخدام", "תנאי שימוש" }),
        ("parental_gate_title", new[] { "Ask a grown-up", "Pide ayuda a un adulto", "Demande à un adulte", "Frag einen Erwachsenen", "Chiedi a un adulto", "Pede ajuda a um adulto", "Попроси взрослого", "Попроси дорослого", "Poproś dorosłego", "Bir büyüğüne sor", "اطلب من شخص كبير", "בקשו עזרה ממבוגר" }),
        ("parental_gate_message", new[] { "Tap the right answer:", "Toca la respuesta correcta:", "Touche la bonne réponse :", "Tippe auf die richtige Antwort:", "Tocca la risposta giusta:", "Toca na resposta certa:", "Нажми на правильный ответ:", "Натисни правильну відповідь:", "Dotknij poprawnej odpowiedzi:", "Doğru cevaba dokun:", "اضغط على الإجابة الصحيحة:", "הקישו על התשובה הנכונה:" }),
        ("rate_us_title", new[] { "Do you like the game?", "¿Te gusta el juego?", "Tu aimes le jeu ?", "Gefällt dir das Spiel?", "Ti piace il gioco?", "Gostas do jogo?", "Тебе нравится игра?", "Тобі подобається гра?", "Podoba ci się gra?", "Oyunu sevdin mi?", "هل تحب اللعبة؟", "אהבתם את המשחק?" }),
        ("rate_us_message", new[]
        {
            "Tell us with a rating. It helps us a lot!", "Cuéntanoslo con una valoración. ¡Nos ayuda mucho!", "Dis-le-nous avec une note. Ça nous aide beaucoup !",
            "Sag es uns mit einer Bewertung. Das hilft uns sehr!", "Diccelo con una valutazione. Ci aiuta tanto!", "Diz-nos com uma avaliação. Ajuda-nos muito!",
            "Поставь нам оценку. Это очень помогает!", "Постав нам оцінку. Це дуже допомагає!", "Powiedz nam to oceną. To bardzo pomaga!",
            "Bize puan vererek söyle. Çok yardımcı olur!", "أخبرنا بتقييمك. هذا يساعدنا كثيرا!", "ספרו לנו בדירוג. זה עוזר לנו מאוד!",
        }),
        ("rate_us_rate", new[] { "Rate", "Valorar", "Noter", "Bewerten", "Valuta", "Avaliar", "Оценить", "Оцінити", "Oceń", "Puan ver", "قيم", "דרגו" }),
        ("rate_us_never", new[] { "No, thanks", "No, gracias", "Non merci", "Nein, danke", "No, grazie", "Não, obrigado", "Нет, спасибо", "Ні, дякую", "Nie, dziękuję", "Hayır, teşekkürler", "لا، شكرا", "לא, תודה" }),
        ("more_games_title", new[] { "More Games", "Más juegos", "Plus de jeux", "Mehr Spiele", "Altri giochi", "Mais jogos", "Другие игры", "Інші ігри", "Więcej gier", "Daha fazla oyun", "المزيد من الألعاب", "עוד משחקים" }),
        ("privacy_policy_title", new[] { "Privacy Policy", "Política de privacidad", "Politique de confidentialité", "Datenschutzerklärung", "Informativa sulla privacy", "Política de privacidade", "Политика конфиденциальности", "Політика конфіденційності", "Polityka prywatności", "Gizlilik Politikası", "سياسة الخصوصية", "מדיניות פרטיות" }),
        ("terms_of_use_title", new[] { "Terms of Use", "Condiciones de uso", "Conditions d'utilisation", "Nutzungsbedingungen", "Condizioni d'uso", "Termos de utilização", "Условия использования", "Умови використання", "Warunki korzystania", "Kullanım Koşulları", "شروط الاستخدام", "תנאי שימוש" }),
        ("message_ok", new[] { "OK", "Vale", "OK", "OK", "OK", "OK", "ОК", "Гаразд", "OK", "Tamam", "حسنا", "אישור" }),
    };

    /// <summary>
    /// Same layout as Framework, twelve values per row in the order of Codes, but written to the
    /// Localization folder without the KelvoCore prefix. Rows are written in the order they stand
    /// here. Keys are not compared with one another, so a key entered twice would appear as two
    /// items in the file; keep each one unique within its table.
    /// </summary>
    public static readonly (string Key, string[] Values)[] Game =
    {
        ("home_play", new[] { "Play", "Jugar", "Jouer", "Spielen", "Gioca", "Jogar", "Играть", "Грати", "Graj", "Oyna", "العب", "שחקו" }),
        ("home_album", new[] { "Album", "Álbum", "Album", "Album", "Album", "Álbum", "Альбом", "Альбом", "Album", "Albüm", "الألبوم", "אלבום" }),
        ("select_theme_title", new[] { "Choose a theme", "Elige un tema", "Choisis un thème", "Wähle ein Thema", "Scegli un tema", "Escolhe um tema", "Выбери тему", "Обери тему", "Wybierz motyw", "Bir tema seç", "اختر موضوعا", "בחרו נושא" }),
        ("theme_0", new[] { "Candy", "Dulces", "Bonbons", "Süßigkeiten", "Caramelle", "Doces", "Конфеты", "Цукерки", "Słodycze", "Şekerler", "الحلوى", "ממתקים" }),
        ("theme_1", new[] { "Spring Garden", "Jardín de primavera", "Jardin de printemps", "Frühlingsgarten", "Giardino di primavera", "Jardim de primavera", "Весенний сад", "Весняний сад", "Wiosenny ogród", "Bahar Bahçesi", "حديقة الربيع", "גן אביבי" }),
        ("theme_2", new[] { "Ocean", "Océano", "Océan", "Ozean", "Oceano", "Oceano", "Океан", "Океан", "Ocean", "Okyanus", "المحيط", "אוקיינוס" }),
        ("theme_3", new[] { "Dreamland", "País de los sueños", "Pays des rêves", "Traumland", "Terra dei sogni", "Terra dos sonhos", "Страна грёз", "Країна мрій", "Kraina marzeń", "Rüyalar Ülkesi", "أرض الأحلام", "ארץ החלומות" }),
        ("hand_pick_skin", new[] { "Pick a skin tone", "Elige un tono de piel", "Choisis une couleur de peau", "Wähle einen Hautton", "Scegli un colore della pelle", "Escolhe um tom de pele", "Выбери цвет кожи", "Обери колір шкіри", "Wybierz kolor skóry", "Bir ten rengi seç", "اختر لون البشرة", "בחרו גוון עור" }),
        ("hand_pick_nails", new[] { "Pick a nail shape", "Elige una forma de uña", "Choisis une forme d'ongle", "Wähle eine Nagelform", "Scegli una forma di unghia", "Escolhe uma forma de unha", "Выбери форму ногтей", "Обери форму нігтів", "Wybierz kształt paznokci", "Bir tırnak şekli seç", "اختر شكل الأظافر", "בחרו צורת ציפורן" }),
        ("album_title", new[] { "My Album", "Mi álbum", "Mon album", "Mein Album", "Il mio album", "O meu álbum", "Мой альбом", "Мій альбом", "Mój album", "Albümüm", "ألبومي", "האלבום שלי" }),
        ("album_empty", new[] { "No pictures yet", "Todavía no hay fotos", "Pas encore de photos", "Noch keine Bilder", "Ancora nessuna foto", "Ainda não há fotos", "Пока нет фотографий", "Поки немає фото", "Nie ma jeszcze zdjęć", "Henüz fotoğraf yok", "لا توجد صور بعد", "עדיין אין תמונות" }),
        ("game_over_title", new[] { "Beautiful!", "¡Precioso!", "Magnifique !", "Wunderschön!", "Bellissimo!", "Lindo!", "Красота!", "Чудово!", "Pięknie!", "Harika!", "رائع!", "מהמם!" }),
        ("game_over_save", new[] { "Save", "Guardar", "Enregistrer", "Speichern", "Salva", "Guardar", "Сохранить", "Зберегти", "Zapisz", "Kaydet", "حفظ", "שמירה" }),
        ("game_over_play_again", new[] { "Play again", "Jugar otra vez", "Rejouer", "Nochmal spielen", "Gioca ancora", "Jogar outra vez", "Играть снова", "Грати знову", "Zagraj jeszcze raz", "Tekrar oyna", "العب مرة أخرى", "שחקו שוב" }),
        ("photo_saved", new[] { "Saved to your photos!", "¡Guardado en tus fotos!", "Enregistré dans tes photos !", "In deinen Fotos gespeichert!", "Salvato nelle tue foto!", "Guardado nas tuas fotos!", "Сохранено в твоих фото!", "Збережено у твоїх фото!", "Zapisano w twoich zdjęciach!", "Fotoğraflarına kaydedildi!", "تم الحفظ في صورك!", "נשמר בתמונות שלכם!" }),
    };

    /// <summary>
    /// Adds two entries per language, 24 for the twelve codes. The paths are built at once, while
    /// the contents are produced only when a callback is invoked, so a faulty table row shows up as
    /// an exception from that call and not from the loop itself.
    /// </summary>
    public static void Register(AssetList list)
    {
        for (int i = 0; i < Codes.Length; i++)
        {
            // The callbacks need their own copy of the index. A for loop has a single i shared by
            // all its iterations, so a lambda that captured i and ran after the loop would see 12,
            // one past the last language, and fail on Values[12]. Declared inside the body, lang
            // is a new variable on each pass and keeps its value, such as 3 for "de". The paths
            // can use i directly because they are evaluated immediately.
            int lang = i;
            list.Add("KelvoCore/Localization/" + LanguageKey(Codes[i]) + ".json", () => File(Framework, lang));
            list.Add("Localization/" + LanguageKey(Codes[i]) + ".json", () => File(Game, lang));
        }
    }

    /// <summary>
    /// Builds the content of one language file from one column of a table. With Framework and lang
    /// 3, the row "yes" gives an item with key "yes" and value "Ja". Placeholders such as {0} are
    /// not filled in here; they are part of the stored text. The lang argument must be a valid
    /// index into Codes, since it is used on both Codes and Values without a range check.
    /// </summary>
    private static byte[] File((string Key, string[] Values)[] table, int lang)
    {
        var items = table.Select(e =>
        {
            // The whole row is checked, not just the requested column, so a row with eleven or
            // thirteen values stops the file of every language whose table contains it, and the
            // message names the key. Without this, a short row would fail only for the last
            // languages, and a value left out in the middle would silently shift the later ones.
            // Two swapped values still pass.
            if (e.Values.Length != Codes.Length) throw new InvalidOperationException("Missing translations for " + e.Key);
            var value = e.Values[lang];
            // Only Arabic is converted; Hebrew, the other right-to-left language in the list, is
            // written just as it stands in the table.
            if (Codes[lang] == "ar") value = ArabicShaper.Shape(value);
            // ToArray runs the Select here, so a bad row throws before anything is serialised.
            return new Item(e.Key, value);
        }).ToArray();
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // GetBytes adds no byte order mark, so the file starts directly with the opening brace.
        return System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new LanguageFile(items), options) + "\n");
    }

    /// <summary>
    /// The parameter names become the JSON property names unchanged, because the options set no
    /// naming policy. That is why they are in lower case: renaming one, even just to change its
    /// case, changes the file format that readers of these files see.
    /// </summary>
    private sealed record Item(string key, string value);
    /// <summary>
    /// The root object, giving {"items":[{"key":"yes","value":"Ja"}, ...]}. The entries form an
    /// array, not an object with one property per key, so the order of the table is kept.
    /// </summary>
    private sealed record LanguageFile(Item[] items);
}
