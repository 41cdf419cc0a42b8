/*
 * Stores the game's two legal texts as plain strings in eleven languages, for lookup by a
 * two-letter language code. There is no logic: the table is built once, when the class is first
 * used, and is read-only through its public type. Every entry follows the same outline, so the
 * languages can be compared section by section. A change to what the game stores, sends or
 * promises has to be carried through all the entries, and through the English text kept elsewhere.
 */
namespace ArtGen.Text;

/// <summary>The privacy policy and terms of use in every language but English (which is in <see cref="Documents"/>), by language code.</summary>
public static class DocumentTranslations
{
    /// <summary>
    /// Keys are compared case-sensitively, so "es" is found and "ES" is not. English has no entry:
    /// indexing with "en" throws KeyNotFoundException, so callers need TryGetValue or must handle
    /// English first. Both halves of the tuple are strings, which means the compiler will not
    /// notice if they are swapped; privacy comes first, terms second. The entries use indexer
    /// syntax, so a repeated code would silently replace the earlier texts instead of failing.
    /// Arabic is written with ordinary letters in logical order, the form that ArabicShaper.Shape
    /// takes as input.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Privacy, string Terms)> ByCode = new Dictionary<string, (string, string)>
    {
        // The layout is plain text: a title, an introduction, then blocks of a heading line
        // followed directly by its paragraph, with one blank line between blocks. The privacy text
        // has five headed blocks and the terms have seven, in the same order for each language.
        // These are raw string literals whose closing quotes stand at the left margin, so no
        // indentation is stripped and any leading space would become part of the text. The line
        // breaks next to the opening and closing quotes are not included, so a string starts with
        // its title and ends with its last sentence.
        ["es"] = ("""
Política de privacidad

Hemos creado este juego para niños pequeños y su privacidad nos importa tanto como a ti.

Lo que se queda en el dispositivo
Los dibujos que tu hijo crea en el juego se guardan en este dispositivo, en el álbum del propio juego. Un dibujo solo pasa a la galería de fotos del dispositivo cuando alguien toca el botón de guardar.

Lo que no recogemos
No pedimos nombres, direcciones de correo electrónico, números de teléfono, fotos ni la ubicación de tu hijo. El juego no tiene chat, ni lista de amigos, ni forma de hablar con desconocidos.

Lo que envía el juego
Para que el juego funcione bien, puede enviar algunos datos técnicos a nuestro propio servicio: qué pantallas se abrieron y durante cuánto tiempo, la versión del juego y un número anónimo del dispositivo. Esto nos ayuda a encontrar problemas y a mejorar el juego. Nunca se vende ni se usa para mostrar publicidad personalizada.

Enlaces para adultos
Algunos botones llevan a tiendas de aplicaciones o a nuestros otros juegos. Están protegidos por una pequeña pregunta de matemáticas para que los niños no los abran por accidente.

Preguntas
Si tienes alguna pregunta sobre la privacidad, ponte en contacto con nosotros a través de la página del juego en la tienda. Estaremos encantados de ayudarte.
""", """
Condiciones de uso

¡Gracias por jugar! Al usar este juego aceptas estas sencillas normas.

El juego
El juego es gratuito y está pensado para divertirse y crear. Úsalo de forma amable y respetuosa.

Tus dibujos
Los dibujos hechos en el juego te pertenecen. Se guardan en tu dispositivo; puedes borrarlos eliminando el juego o borrando sus datos.

Nuestro juego
Las ilustraciones, los sonidos y los personajes del juego pertenecen a sus creadores. Por favor, no los copies ni los vendas.

Zonas para adultos
Los enlaces a tiendas y a otros juegos están protegidos por una pequeña pregunta de matemáticas. Un adulto debe decidir si se siguen.

Cambios
Podemos actualizar el juego y estas condiciones de vez en cuando. La versión más reciente está siempre dentro del juego.

Sin garantía
Trabajamos mucho para que el juego sea seguro y divertido, pero se ofrece tal cual, sin ninguna garantía.

Contacto
Puedes escribirnos a través de la página del juego en la tienda.
"""),
        ["fr"] = ("""
Politique de confidentialité

Nous avons créé ce jeu pour les jeunes enfants, et leur vie privée nous tient autant à cœur qu'à vous.

Ce qui reste sur l'appareil
Les images que votre enfant crée dans le jeu sont enregistrées sur cet appareil, dans l'album du jeu. Une image n'arrive dans la galerie photo de l'appareil que lorsque quelqu'un touche le bouton d'enregistrement.

Ce que nous ne collectons pas
Nous ne demandons ni nom, ni adresse e-mail, ni numéro de téléphone, ni photo, ni la position de votre enfant. Le jeu n'a ni chat, ni liste d'amis, ni moyen de parler à des inconnus.

Ce que le jeu envoie
Pour bien fonctionner, le jeu peut envoyer quelques informations techniques à notre propre service : les écrans ouverts et leur durée, la version du jeu et un numéro anonyme de l'appareil. Cela nous aide à trouver les problèmes et à améliorer le jeu. Ces informations ne sont jamais vendues ni utilisées pour afficher de la publicité personnalisée.

Liens pour les adultes
Certains boutons mènent aux boutiques d'applications ou à nos autres jeux. Ils sont protégés par une petite question de calcul pour que les enfants ne les ouvrent pas par accident.

Questions
Si vous avez une question sur la confidentialité, contactez-nous depuis la page du jeu dans la boutique. Nous serons ravis de vous aider.
""", """
Conditions d'utilisation

Merci de jouer ! En utilisant ce jeu, vous acceptez ces règles simples.

Jouer
Le jeu est gratuit et sert à s'amuser et à créer. Merci de l'utiliser avec gentillesse et respect.

Vos images
Les images créées dans le jeu vous appartiennent. Elles sont enregistrées sur votre appareil ; vous pouvez les effacer en supprimant le jeu ou ses données.

Notre jeu
Les illustrations, les sons et les personnages du jeu appartiennent à leurs créateurs. Merci de ne pas les copier ni les vendre.

Espaces pour les adultes
Les liens vers les boutiques et vers d'autres jeux sont protégés par une petite question de calcul. C'est à un adulte de décider s'il faut les suivre.

Modifications
Nous pouvons mettre à jour le jeu et ces conditions de temps en temps. La version la plus récente se trouve toujours dans le jeu.

Aucune garantie
Nous faisons de notre mieux pour que le jeu soit sûr et amusant, mais il est fourni tel quel, sans aucune garantie.

Contact
Vous pouvez nous joindre depuis la page du jeu dans la boutique.
"""),
        ["de"] = ("""
Datenschutzerklärung

Wir haben dieses Spiel für kleine Kinder gemacht, und ihre Privatsphäre liegt uns genauso am Herzen wie Ihnen.

Was auf dem Gerät bleibt
Die Bilder, die Ihr Kind im Spiel gestaltet, werden auf diesem Gerät im eigenen Album des Spiels gespeichert. Ein Bild kommt nur dann in die Fotogalerie des Geräts, wenn jemand auf die Speichern-Taste tippt.

Was wir nicht erheben
Wir fragen nicht nach Namen, E-Mail-Adressen, Telefonnummern, Fotos oder dem Standort Ihres Kindes. Das Spiel hat keinen Chat, keine Freundesliste und keine Möglichkeit, mit Fremden zu sprechen.

Was das Spiel sendet
Damit das Spiel gut funktioniert, kann es einige technische Angaben an unseren eigenen Dienst senden: welche Bildschirme wie lange geöffnet waren, die Version des Spiels und eine anonyme Nummer des Geräts. Das hilft uns, Fehler zu finden und das Spiel zu verbessern. Diese Angaben werden nie verkauft und nie für personalisierte Werbung verwendet.

Links für Erwachsene
Einige Tasten führen zu App-Stores oder zu unseren anderen Spielen. Sie sind durch eine kleine Rechenaufgabe geschützt, damit Kinder sie nicht aus Versehen öffnen.

Fragen
Wenn Sie eine Frage zum Datenschutz haben, schreiben Sie uns bitte über die Store-Seite des Spiels. Wir helfen Ihnen gern.
""", """
Nutzungsbedingungen

Danke fürs Spielen! Wer dieses Spiel nutzt, stimmt diesen einfachen Regeln zu.

Spielen
Das Spiel ist kostenlos und soll Spaß machen und zum Gestalten einladen. Bitte nutzen Sie es freundlich und rücksichtsvoll.

Ihre Bilder
Im Spiel gestaltete Bilder gehören Ihnen. Sie werden auf Ihrem Gerät gespeichert; Sie können sie löschen, indem Sie das Spiel entfernen oder seine Daten löschen.

Unser Spiel
Die Grafiken, Klänge und Figuren des Spiels gehören seinen Machern. Bitte kopieren oder verkaufen Sie sie nicht.

Bereiche für Erwachsene
Links zu Stores und zu anderen Spielen sind durch eine kleine Rechenaufgabe geschützt. Ein Erwachsener sollte entscheiden, ob sie geöffnet werden.

Änderungen
Wir können das Spiel und diese Bedingungen von Zeit zu Zeit aktualisieren. Die neueste Fassung finden Sie immer im Spiel.

Keine Gewähr
Wir geben uns große Mühe, damit das Spiel sicher ist und Spaß macht, doch es wird so bereitgestellt, wie es ist, ohne jede Gewährleistung.

Kontakt
Sie erreichen uns über die Store-Seite des Spiels.
"""),
        ["it"] = ("""
Informativa sulla privacy

Abbiamo creato questo gioco per i bambini piccoli e la loro privacy ci sta a cuore quanto a te.

Cosa resta sul dispositivo
I disegni che tuo figlio crea nel gioco vengono salvati su questo dispositivo, nell'album del gioco. Un disegno finisce nella galleria foto del dispositivo solo quando qualcuno tocca il pulsante di salvataggio.

Cosa non raccogliamo
Non chiediamo nomi, indirizzi e-mail, numeri di telefono, foto né la posizione di tuo figlio. Il gioco non ha chat, né elenco di amici, né modi per parlare con sconosciuti.

Cosa invia il gioco
Per funzionare bene, il gioco può inviare alcune informazioni tecniche al nostro servizio: quali schermate sono state aperte e per quanto tempo, la versione del gioco e un numero anonimo del dispositivo. Questo ci aiuta a trovare i problemi e a migliorare il gioco. Queste informazioni non vengono mai vendute né usate per mostrare pubblicità personalizzata.

Link per gli adulti
Alcuni pulsanti portano agli store di app o ai nostri altri giochi. Sono protetti da una piccola domanda di matematica, così i bambini non li aprono per sbaglio.

Domande
Se hai una domanda sulla privacy, contattaci tramite la pagina del gioco nello store. Saremo felici di aiutarti.
""", """
Condizioni d'uso

Grazie per aver giocato! Usando questo gioco accetti queste semplici regole.

Giocare
Il gioco è gratuito ed è pensato per divertirsi e creare. Usalo in modo gentile e rispettoso.

I tuoi disegni
I disegni creati nel gioco ti appartengono. Sono salvati sul tuo dispositivo; puoi cancellarli rimuovendo il gioco o cancellandone i dati.

Il nostro gioco
Le illustrazioni, i suoni e i personaggi del gioco appartengono ai suoi autori. Per favore non copiarli e non venderli.

Aree per adulti
I link agli store e ad altri giochi sono protetti da una piccola domanda di matematica. È un adulto a decidere se aprirli.

Modifiche
Possiamo aggiornare il gioco e queste condizioni di tanto in tanto. La versione più recente è sempre dentro il gioco.

Nessuna garanzia
Lavoriamo con impegno perché il gioco sia sicuro e divertente, ma viene fornito così com'è, senza alcuna garanzia.

Contatti
Puoi scriverci tramite la pagina del gioco nello store.
"""),
        ["pt"] = ("""
Política de privacidade

Criámos este jogo para crianças pequenas e a privacidade delas importa-nos tanto como a si.

O que fica no dispositivo
Os desenhos que o seu filho faz no jogo ficam guardados neste dispositivo, no álbum do próprio jogo. Um desenho só vai para a galeria de fotografias do dispositivo quando alguém toca no botão de guardar.

O que não recolhemos
Não pedimos nomes, endereços de e-mail, números de telefone, fotografias nem a localização do seu filho. O jogo não tem chat, nem lista de amigos, nem forma de falar com desconhecidos.

O que o jogo envia
Para funcionar bem, o jogo pode enviar alguns dados técnicos ao nosso próprio serviço: que ecrãs foram abertos e durante quanto tempo, a versão do jogo e um número anónimo do dispositivo. Isto ajuda-nos a encontrar problemas e a melhorar o jogo. Estes dados nunca são vendidos nem usados para mostrar publicidade personalizada.

Ligações para adultos
Alguns botões levam a lojas de aplicações ou aos nossos outros jogos. Estão protegidos por uma pequena pergunta de matemática para que as crianças não os abram por engano.

Perguntas
Se tiver alguma pergunta sobre privacidade, contacte-nos através da página do jogo na loja. Teremos todo o gosto em ajudar.
""", """
Termos de utilização

Obrigado por jogares! Ao usar este jogo, aceitas estas regras simples.

Jogar
O jogo é gratuito e foi feito para divertir e criar. Usa-o de forma simpática e respeitosa.

Os teus desenhos
Os desenhos feitos no jogo pertencem-te. Ficam guardados no teu dispositivo; podes apagá-los removendo o jogo ou apagando os seus dados.

O nosso jogo
As ilustrações, os sons e as personagens do jogo pertencem aos seus criadores. Por favor, não os copies nem os vendas.

Áreas para adultos
As ligações para lojas e para outros jogos estão protegidas por uma pequena pergunta de matemática. Um adulto deve decidir se as segue.

Alterações
Podemos atualizar o jogo e estes termos de vez em quando. A versão mais recente está sempre dentro do jogo.

Sem garantia
Esforçamo-nos para que o jogo seja seguro e divertido, mas é fornecido tal como está, sem qualquer garantia.

Contacto
Podes contactar-nos através da página do jogo na loja.
"""),
        ["ru"] = ("""
Политика конфиденциальности

Мы создали эту игру для маленьких детей, и их приватность важна нам так же, как и вам.

Что остаётся на устройстве
Рисунки, которые ваш ребёнок создаёт в игре, хранятся на этом устройстве, в альбоме самой игры. Рисунок попадает в фотогалерею устройства, только когда кто-то нажимает кнопку сохранения.

Что мы не собираем
Мы не спрашиваем имена, адреса электронной почты, номера телефонов, фотографии или местоположение вашего ребёнка. В игре нет чата, списка друзей и возможности общаться с незнакомцами.

Что отправляет игра
Чтобы игра хорошо работала, она может отправлять нашему собственному сервису немного технических сведений: какие экраны открывались и как долго, версию игры и анонимный номер устройства. Это помогает нам находить ошибки и улучшать игру. Эти сведения никогда не продаются и не используются для персональной рекламы.

Ссылки для взрослых
Некоторые кнопки ведут в магазины приложений или к другим нашим играм. Они защищены небольшим примером по математике, чтобы дети не открыли их случайно.

Вопросы
Если у вас есть вопрос о конфиденциальности, свяжитесь с нами через страницу игры в магазине. Мы будем рады помочь.
""", """
Условия использования

Спасибо, что играете! Пользуясь этой игрой, вы соглашаетесь с этими простыми правилами.

Игра
Игра бесплатная и создана для веселья и творчества. Пожалуйста, играйте доброжелательно и бережно.

Ваши рисунки
Рисунки, созданные в игре, принадлежат вам. Они хранятся на вашем устройстве; их можно удалить, удалив игру или очистив её данные.

Наша игра
Рисунки, звуки и персонажи игры принадлежат её создателям. Пожалуйста, не копируйте и не продавайте их.

Разделы для взрослых
Ссылки на магазины и другие игры защищены небольшим примером по математике. Переходить по ним или нет, решает взрослый.

Изменения
Время от времени мы можем обновлять игру и эти условия. Самая свежая версия всегда находится в игре.

Без гарантий
Мы стараемся, чтобы игра была безопасной и весёлой, но она предоставляется «как есть», без каких-либо гарантий.

Связь с нами
Написать нам можно через страницу игры в магазине.
"""),
        ["uk"] = ("""
Політика конфіденційності

Ми створили цю гру для маленьких дітей, і їхня приватність важлива для нас так само, як і для вас.

Що залишається на пристрої
Малюнки, які ваша дитина створює в грі, зберігаються на цьому пристрої, в альбомі самої гри. Малюнок потрапляє до фотогалереї пристрою, лише коли хтось натискає кнопку збереження.

Чого ми не збираємо
Ми не питаємо імен, адрес електронної пошти, номерів телефонів, фотографій чи місцезнаходження вашої дитини. У грі немає чату, списку друзів і можливості спілкуватися з незнайомцями.

Що надсилає гра
Щоб гра добре працювала, вона може надсилати нашому власному сервісу трохи технічних відомостей: які екрани відкривалися і як довго, версію гри та анонімний номер пристрою. Це допомагає нам знаходити помилки й покращувати гру. Ці відомості ніколи не продаються і не використовуються для персональної реклами.

Посилання для дорослих
Деякі кнопки ведуть до магазинів застосунків або до інших наших ігор. Вони захищені невеликим прикладом з математики, щоб діти не відкрили їх випадково.

Запитання
Якщо у вас є запитання щодо конфіденційності, зв'яжіться з нами через сторінку гри в магазині. Ми радо допоможемо.
""", """
Умови використання

Дякуємо, що граєте! Користуючись цією грою, ви погоджуєтеся з цими простими правилами.

Гра
Гра безкоштовна і створена для розваги та творчості. Будь ласка, грайте доброзичливо й дбайливо.

Ваші малюнки
Малюнки, створені в грі, належать вам. Вони зберігаються на вашому пристрої; їх можна видалити, видаливши гру або очистивши її дані.

Наша гра
Малюнки, звуки та персонажі гри належать її творцям. Будь ласка, не копіюйте й не продавайте їх.

Розділи для дорослих
Посилання на магазини та інші ігри захищені невеликим прикладом з математики. Чи переходити за ними, вирішує дорослий.

Зміни
Час від часу ми можемо оновлювати гру та ці умови. Найновіша версія завжди є в самій грі.

Без гарантій
Ми докладаємо зусиль, щоб гра була безпечною та веселою, але вона надається «як є», без жодних гарантій.

Зв'язок
Написати нам можна через сторінку гри в магазині.
"""),
        ["pl"] = ("""
Polityka prywatności

Stworzyliśmy tę grę dla małych dzieci i dbamy o ich prywatność tak samo jak Ty.

Co zostaje na urządzeniu
Obrazki, które Twoje dziecko tworzy w grze, są zapisywane na tym urządzeniu, w albumie samej gry. Obrazek trafia do galerii zdjęć urządzenia tylko wtedy, gdy ktoś dotknie przycisku zapisu.

Czego nie zbieramy
Nie prosimy o imiona, adresy e-mail, numery telefonów, zdjęcia ani lokalizację Twojego dziecka. Gra nie ma czatu, listy znajomych ani możliwości rozmowy z nieznajomymi.

Co wysyła gra
Aby gra działała dobrze, może wysyłać kilka informacji technicznych do naszej własnej usługi: które ekrany były otwierane i jak długo, wersję gry oraz anonimowy numer urządzenia. Pomaga nam to znajdować błędy i ulepszać grę. Te informacje nigdy nie są sprzedawane ani używane do wyświetlania reklam dopasowanych do osoby.

Linki dla dorosłych
Niektóre przyciski prowadzą do sklepów z aplikacjami lub do naszych innych gier. Chroni je krótkie pytanie matematyczne, aby dzieci nie otworzyły ich przypadkiem.

Pytania
Jeśli masz pytanie dotyczące prywatności, skontaktuj się z nami przez stronę gry w sklepie. Chętnie pomożemy.
""", """
Warunki korzystania

Dziękujemy za grę! Korzystając z tej gry, akceptujesz te proste zasady.

Gra
Gra jest bezpłatna i służy do zabawy i tworzenia. Korzystaj z niej życzliwie i z szacunkiem.

Twoje obrazki
Obrazki stworzone w grze należą do Ciebie. Są zapisywane na Twoim urządzeniu; możesz je usunąć, usuwając grę lub czyszcząc jej dane.

Nasza gra
Grafiki, dźwięki i postacie z gry należą do jej twórców. Prosimy ich nie kopiować ani nie sprzedawać.

Miejsca dla dorosłych
Linki do sklepów i innych gier są chronione krótkim pytaniem matematycznym. O tym, czy z nich skorzystać, decyduje dorosły.

Zmiany
Od czasu do czasu możemy aktualizować grę i te warunki. Najnowsza wersja jest zawsze w grze.

Brak gwarancji
Staramy się, aby gra była bezpieczna i zabawna, ale udostępniamy ją taką, jaka jest, bez żadnej gwarancji.

Kontakt
Możesz skontaktować się z nami przez stronę gry w sklepie.
"""),
        ["tr"] = ("""
Gizlilik Politikası

Bu oyunu küçük çocuklar için yaptık ve onların gizliliğini sizin kadar önemsiyoruz.

Cihazda kalanlar
Çocuğunuzun oyunda yaptığı resimler bu cihazda, oyunun kendi albümünde saklanır. Bir resim, yalnızca biri kaydet düğmesine dokunduğunda cihazın fotoğraf galerisine eklenir.

Toplamadıklarımız
Çocuğunuzun adını, e-posta adresini, telefon numarasını, fotoğraflarını veya konumunu istemiyoruz. Oyunda sohbet, arkadaş listesi ya da yabancılarla konuşma imkânı yoktur.

Oyunun gönderdikleri
Oyunun iyi çalışması için kendi hizmetimize birkaç teknik bilgi gönderilebilir: hangi ekranların ne kadar süre açık kaldığı, oyunun sürümü ve cihaz için anonim bir numara. Bu, sorunları bulmamıza ve oyunu geliştirmemize yardımcı olur. Bu bilgiler asla satılmaz ve kişiye özel reklam göstermek için kullanılmaz.

Büyükler için bağlantılar
Bazı düğmeler uygulama mağazalarına veya diğer oyunlarımıza götürür. Çocuklar onları yanlışlıkla açmasın diye küçük bir matematik sorusuyla korunurlar.

Sorular
Gizlilikle ilgili bir sorunuz varsa lütfen oyunun mağaza sayfası üzerinden bize ulaşın. Yardımcı olmaktan mutluluk duyarız.
""", """
Kullanım Koşulları

Oynadığın için teşekkürler! Bu oyunu kullanarak bu basit kuralları kabul etmiş olursun.

Oyun
Oyun ücretsizdir; eğlenmek ve bir şeyler yaratmak için yapılmıştır. Lütfen onu nazik ve saygılı bir şekilde kullan.

Resimlerin
Oyunda yaptığın resimler sana aittir. Cihazında saklanırlar; oyunu kaldırarak veya verilerini silerek onları silebilirsin.

Oyunumuz
Oyunun çizimleri, sesleri ve karakterleri yapımcılarına aittir. Lütfen onları kopyalama veya satma.

Büyüklere ait bölümler
Mağazalara ve diğer oyunlara giden bağlantılar küçük bir matematik sorusuyla korunur. Bu bağlantıların açılıp açılmayacağına bir büyük karar vermelidir.

Değişiklikler
Oyunu ve bu koşulları zaman zaman güncelleyebiliriz. En güncel sürüm her zaman oyunun içindedir.

Garanti yoktur
Oyunun güvenli ve eğlenceli olması için çok çalışıyoruz, ancak oyun olduğu gibi, hiçbir garanti olmadan sunulur.

İletişim
Bize oyunun mağaza sayfası üzerinden ulaşabilirsin.
"""),
        ["ar"] = ("""
سياسة الخصوصية

صنعنا هذه اللعبة للأطفال الصغار، ونهتم بخصوصيتهم بقدر ما تهتم بها أنت.

ما يبقى على الجهاز
تحفظ الرسومات التي يصنعها طفلك في اللعبة على هذا الجهاز، في ألبوم اللعبة نفسها. لا تنتقل الرسمة إلى معرض صور الجهاز إلا عندما يضغط أحد على زر الحفظ.

ما لا نجمعه
لا نطلب أسماء أو عناوين بريد إلكتروني أو أرقام هواتف أو صورا أو موقع طفلك. لا توجد في اللعبة دردشة ولا قائمة أصدقاء ولا طريقة للتحدث مع الغرباء.

ما ترسله اللعبة
لكي تعمل اللعبة جيدا، قد ترسل بعض المعلومات التقنية إلى خدمتنا الخاصة: الشاشات التي فتحت ومدة فتحها، وإصدار اللعبة، ورقما مجهولا للجهاز. يساعدنا هذا على اكتشاف المشكلات وتحسين اللعبة. لا تباع هذه المعلومات أبدا ولا تستخدم لعرض إعلانات شخصية.

روابط للكبار
تؤدي بعض الأزرار إلى متاجر التطبيقات أو إلى ألعابنا الأخرى. وهي محمية بسؤال رياضيات صغير حتى لا يفتحها الأطفال عن طريق الخطأ.

أسئلة
إذا كان لديك سؤال عن الخصوصية، فتواصل معنا من خلال صفحة اللعبة في المتجر. يسعدنا أن نساعدك.
""", """
شروط الاستخدام

شكرا لأنك تلعب! باستخدامك هذه اللعبة فإنك توافق على هذه القواعد البسيطة.

اللعب
اللعبة مجانية وصنعت للمرح والإبداع. استخدمها بلطف واحترام من فضلك.

رسوماتك
الرسومات التي تصنعها في اللعبة ملك لك. تحفظ على جهازك، ويمكنك حذفها بحذف اللعبة أو مسح بياناتها.

لعبتنا
رسوم اللعبة وأصواتها وشخصياتها ملك لصانعيها. من فضلك لا تنسخها ولا تبعها.

أقسام للكبار
الروابط إلى المتاجر وإلى الألعاب الأخرى محمية بسؤال رياضيات صغير. على شخص كبير أن يقرر هل يفتحها.

التغييرات
قد نحدث اللعبة وهذه الشروط من وقت لآخر. أحدث نسخة موجودة دائما داخل اللعبة.

بلا ضمان
نعمل بجد لتكون اللعبة آمنة وممتعة، لكنها تقدم كما هي، دون أي ضمان.

التواصل
يمكنك التواصل معنا من خلال صفحة اللعبة في المتجر.
"""),
        ["he"] = ("""
מדיניות פרטיות

יצרנו את המשחק הזה לילדים צעירים, והפרטיות שלהם חשובה לנו בדיוק כמו לכם.

מה נשאר במכשיר
התמונות שהילד יוצר במשחק נשמרות במכשיר הזה, באלבום של המשחק עצמו. תמונה עוברת לגלריית התמונות של המכשיר רק כשמישהו מקיש על כפתור השמירה.

מה אנחנו לא אוספים
אנחנו לא מבקשים שמות, כתובות דוא"ל, מספרי טלפון, תמונות או את המיקום של הילד. במשחק אין צ'אט, אין רשימת חברים ואין דרך לדבר עם זרים.

מה המשחק שולח
כדי שהמשחק יעבוד היטב, הוא עשוי לשלוח כמה פרטים טכניים לשירות שלנו: אילו מסכים נפתחו ולכמה זמן, גרסת המשחק ומספר אנונימי של המכשיר. זה עוזר לנו למצוא תקלות ולשפר את המשחק. המידע הזה לעולם לא נמכר ולא משמש לפרסומות אישיות.

קישורים למבוגרים
חלק מהכפתורים מובילים לחנויות אפליקציות או למשחקים האחרים שלנו. הם מוגנים בשאלת חשבון קטנה, כדי שילדים לא יפתחו אותם בטעות.

שאלות
אם יש לכם שאלה על פרטיות, פנו אלינו דרך דף המשחק בחנות. נשמח לעזור.
""", """
תנאי שימוש

תודה שאתם משחקים! השימוש במשחק הזה פירושו הסכמה לכללים הפשוטים האלה.

משחק
המשחק חינמי ונועד להנאה וליצירה. אנא השתמשו בו בדרך נעימה ומכבדת.

התמונות שלכם
התמונות שנוצרות במשחק שייכות לכם. הן נשמרות במכשיר שלכם; אפשר למחוק אותן על ידי הסרת המשחק או מחיקת הנתונים שלו.

המשחק שלנו
האיורים, הצלילים והדמויות של המשחק שייכים ליוצריו. אנא אל תעתיקו ואל תמכרו אותם.

אזורים למבוגרים
קישורים לחנויות ולמשחקים אחרים מוגנים בשאלת חשבון קטנה. מבוגר צריך להחליט אם לפתוח אותם.

שינויים
ייתכן שנעדכן את המשחק ואת התנאים האלה מדי פעם. הגרסה העדכנית ביותר נמצאת תמיד בתוך המשחק.

ללא אחריות
אנחנו משקיעים כדי שהמשחק יהיה בטוח ומהנה, אבל הוא ניתן כמו שהוא, ללא כל אחריות.

יצירת קשר
אפשר לפנות אלינו דרך דף המשחק בחנות.
"""),
    };
}
